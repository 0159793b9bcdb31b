using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Authoring;
using Quillbrook.UI;

namespace Quillbrook.Tests.flow;

/// What the game asks to have painted during the loading window, heard by a painter that keeps
/// the lists: every picture an image of the scene shows once loading is over is on them, so none
/// is painted in play (the advert banner's strip and tag once were not).
public sealed class PaintedAheadTests
{
    sealed class Painter : ISpritePainter
    {
        public readonly HashSet<Sprite> Asked = new(ReferenceEqualityComparer.Instance);
        public readonly List<TextUse> Texts = new();
        public void Prepare(IReadOnlyList<SpriteUse> uses, bool fresh)
        {
            if (fresh) Asked.Clear();
            foreach (var u in uses) Asked.Add(u.Sprite);
        }
        public void PrepareTexts(IReadOnlyList<TextUse> uses)
        {
            Texts.Clear();
            Texts.AddRange(uses);
        }
    }

    [Fact]
    public void Every_picture_on_an_image_after_loading_was_asked_for_the_advert_layer_included()
    {
        using var host = new HeadlessHost(seed: 3);
        var painter = new Painter();
        host.Scene.SpritePainter = painter;
        GameEntry.BuildScene(host.Scene);
        host.Step();
        Assert.True(host.StepUntil(() => GameManager.Instance.m_Resume && !GameUIManager.Instance.m_Load!.Tweener));

        var missing = new List<string>();
        var banner = 0;
        foreach (var root in host.Scene.Roots)
        foreach (var image in root.GetComponentsInChildren<Image>(includeInactive: true))
        {
            if (image.Sprite is not { } sprite) continue;
            if (root.Name == "Adverts") banner++;
            if (!painter.Asked.Contains(sprite)) missing.Add($"{image.SceneObject.Name}: {sprite.Name}");
        }
        Assert.True(banner > 0, "no advert layer among the roots");
        Assert.Empty(missing);
    }

    // a text's glyphs are painted for its face, size and outline: what a copy made in play shares
    static (bool, float, float) Look(Text t) => (t.Bold, t.FontSize, t.OutlineWidth);

    [Fact]
    public void The_texts_the_board_copies_in_play_were_asked_for_by_their_look_during_loading()
    {
        using var quiet = Log.Capture(static (_, _) => { });
        using var host = new HeadlessHost(seed: 7);
        foreach (var key in new[] { "COURSE", "NEWGAMER", "FIRSTTOUCH", "C_PROCESSFIRSTSHOOT" }) host.Scene.Prefs.SetInt(key, 1);
        var painter = new Painter();
        host.Scene.SpritePainter = painter;
        GameEntry.BuildScene(host.Scene);
        host.Step();
        Assert.True(host.StepUntil(() => GameManager.Instance.m_Resume && !GameUIManager.Instance.m_Load!.Tweener));
        var asked = painter.Texts.Select(u => Look(u.Text)).ToHashSet();

        // play until the first merges have floated their score labels
        var player = new AutoPlayer(host.Scene);
        Assert.True(host.StepUntil(() =>
        {
            player.BeforeFrame();
            return ScoreHitManager.Instance.LiveCount > 0;
        }, maxFrames: 60 * 60 * 3), "no score label in three minutes of play");

        var labels = host.Scene.FindObjectsOfType<ScoreTweener>(includeInactive: true);
        Assert.NotEmpty(labels);
        Assert.All(labels, l => Assert.Contains(Look(l.m_Score!), asked));
    }
}
