using Quillbrook.Data;

namespace Quillbrook.Tests.flow;

/// Every label the built scene shows through the language sheets has a text in each language; a
/// missing one would put its bare key on screen.
public class SceneLabelsTests
{
    [Theory]
    [InlineData(LanguageEnum.English)]
    [InlineData(LanguageEnum.ChineseSimplified)]
    [InlineData(LanguageEnum.ChineseTraditional)]
    public void Every_label_of_every_window_has_its_text(LanguageEnum language)
    {
        using var rig = new FlowRig();
        rig.PastLoading();
        var labels = rig.Host.Scene.FindObjectsOfType<LocalizationLable>(includeInactive: true);
        Assert.NotEmpty(labels);

        var missing = new List<string>();
        foreach (var sheet in labels.Select(l => l.sheetIndex).Distinct())
            Localization.instance.SetLanguage(language, sheet);
        foreach (var l in labels)
        {
            var sheet = Localization.instance.languageDic[l.sheetIndex];
            if (!sheet.TryGetValue(l.key, out var text) || string.IsNullOrWhiteSpace(text)) missing.Add($"{l.SceneObject.Name}: {l.key} (sheet {l.sheetIndex})");
        }
        Assert.True(missing.Count == 0, "labels without a text: " + string.Join(", ", missing.Distinct()));
    }
}
