/*
 * Checks that the game reads its content tables before loading and refuses to start on a bad one.
 * Each row of Damaged breaks or removes one table in a folder of shipped tables, then FlowRig
 * launches the game on that folder. The log, GameManager.ContentError and the empty screen are
 * examined afterwards. A last test launches the shipped content and expects no error.
 */
using Quillbrook.Tests.data;
using Quillbrook.Gameplay;
using Quillbrook.UI;

namespace Quillbrook.Tests.flow;

/// A damaged content folder stops the start-up with one message naming the table.
public sealed class ContentCheckAtStartTests
{
    /// <summary>
    /// Each row gives a table name, its new text (null deletes the file) and how the message must
    /// begin. Detail entries are counted from 0 between commas, empty ones included: '64,two' fails
    /// at entry 1, and ',,x' at entry 2 because the two empty entries are passed over without an
    /// error.
    /// </summary>
    public static TheoryData<string, string?, string> Damaged => new()
    {
        { "Level", null, "Json/Level.json: the table is missing" },
        { "Level", """{"Data":[{"Level":1,"type":2,"detail":"64,two"}]}""", "Json/Level.json: Level 1: detail entry 1 'two'" },
        { "Level", """{"Data":[{"Level":4,"type":3,"detail":"32,2,64"}]}""", "Json/Level.json: Level 4: detail has 3 entries, not pairs" },
        { "Level", """{"Data":[{"Level":5,"type":2,"detail":"48,1"}]}""", "Json/Level.json: Level 5: detail entry 0 '48' is not a brick value" },
        { "Level", """{"Data":[{"Level":6,"type":1,"detail":",,x"}]}""", "Json/Level.json: Level 6: detail entry 2 'x' is not a number" },
        { "ColorData", "{", "Json/ColorData.json: not a valid table" },
        { "LocalizationData0", """{"Data":[]}""", "Json/LocalizationData0.json: the sheet has no rows" },
        // the second sheet holds labels of the windows only
        { "LocalizationData1", null, "Json/LocalizationData1.json: the table is missing" },
        { "LocalizationData1", """{"Data":[{"Key":"HOME_HARD",""", "Json/LocalizationData1.json: not a valid table" },
        { "LocalizationData1", """{"Data":[]}""", "Json/LocalizationData1.json: the sheet has no rows" },
        // the store's texts: some are read only by code (a price that cannot be had, the share toast)
        { "LocalizationData2", null, "Json/LocalizationData2.json: the table is missing" },
        { "LocalizationData2", """{"Data":[{"Key":"STORE_WATCH",""", "Json/LocalizationData2.json: not a valid table" },
        { "LocalizationData2", """{"Data":[]}""", "Json/LocalizationData2.json: the sheet has no rows" },
        // the consent window's labels
        { "LocalizationData3", null, "Json/LocalizationData3.json: the table is missing" },
        { "LocalizationData3", """{"Data":[{"Key":"CONSENT_TITLE",""", "Json/LocalizationData3.json: not a valid table" },
        { "LocalizationData3", """{"Data":[]}""", "Json/LocalizationData3.json: the sheet has no rows" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void The_game_stops_before_loading_with_the_one_message(string table, string? text, string message)
    {
        using var content = ContentFolder.WithShippedTables();
        // The table is damaged before the rig is built, since the rig's constructor already builds
        // the scene and runs the first frame.
        var file = Path.Combine(content.Path, "Json", table + ".json");
        if (text == null) File.Delete(file);
        else File.WriteAllText(file, text);

        using var rig = new FlowRig(contentDir: content.Path);
        // A fixed wait, because PastLoading waits for m_Resume, which stays false here. Five
        // seconds also gives a late second message or window time to appear.
        rig.Host.StepSeconds(5);
        var errors = rig.Logs.Where(l => l.Contains("Json/", StringComparison.Ordinal)).ToList();
        // Any second log line mentioning Json/ fails here, so one damaged table must not set off
        // further errors.
        var line = Assert.Single(errors);
        Assert.Contains(message, line);
        // The log line may carry text in front of the message, but ContentError has to begin with
        // it.
        Assert.StartsWith(message, rig.Flow.ContentError);
        Assert.False(rig.Flow.m_Resume);
        // nothing of the game is on screen and nothing runs
        Assert.False(rig.UI.m_Load!.SceneObject.ActiveInHierarchy);
        Assert.False(rig.UI.UIState());
        Assert.False(rig.Board.m_Content!.ActiveInHierarchy);
        // Inactive objects are searched too, so bricks created under the hidden board would still
        // be found.
        Assert.Empty(rig.Board.m_Content.GetComponentsInChildren<Brick>(includeInactive: true));
    }

    [Fact]
    public void The_shipped_content_starts_without_a_message()
    {
        using var rig = new FlowRig();
        // Checked right after the rig's first step, before loading ends, then the home window
        // shows that the start went through.
        Assert.Null(rig.Flow.ContentError);
        rig.PastLoading();
        Assert.True(rig.UI.IsUIState(EUIWindow.Home));
    }
}
