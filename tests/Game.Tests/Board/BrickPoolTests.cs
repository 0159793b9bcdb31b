using System.Numerics;
using Quillbrook.Engine.UI;
using Quillbrook.Gameplay;
using Quillbrook.UI;

namespace Quillbrook.Tests.Board;

/// A brick that leaves the board goes back to the factory and a later shot takes it again. Whatever
/// its last moments left on it (a pop's scale, a slide's offset, a pending count, a move cut short)
/// must be gone: the reused brick looks and behaves as a new copy of the template.
public class BrickPoolTests
{
    public enum Leaving { MergedAway, SlidOutOnContinue, SlidOutByTheBonus, RestartedMidChain }

    [Theory]
    [InlineData(Leaving.MergedAway, "||4||")]
    [InlineData(Leaving.SlidOutOnContinue, "2,4,8|64,128|2,4,8||")]
    [InlineData(Leaving.SlidOutByTheBonus, "||-1||")]
    [InlineData(Leaving.RestartedMidChain, "||||")]
    public void A_brick_that_left_the_board_comes_back_for_the_next_shot_as_new(Leaving how, string after)
    {
        using var rig = new BoardRig();
        var factory = BricksFactoryManager.Instance;
        List<Brick> seen;
        switch (how)
        {
            case Leaving.MergedAway:
                rig.Start("||2||");
                seen = ShootWithoutSettling(rig, 2, 2);
                rig.Settle();
                break;
            case Leaving.SlidOutOnContinue:
                rig.Start("2,4,8,16,32|64,128|2,4,8,16||");
                rig.LoseNow();
                seen = Live(factory);
                GameManager.Instance.ContinueGame();
                Assert.True(rig.Host.StepUntil(() => rig.Play.State == GamePlayManager.GameState.StartWait, 600));
                break;
            case Leaving.SlidOutByTheBonus:
                rig.Start("2,4|8|8192|16|32,64");
                seen = ShootWithoutSettling(rig, 2, 8192);
                rig.Settle();
                break;
            default:
                // the player pauses after the first merge of a chain and starts again: the brick
                // that slid into its partner is still on the board, marked and with its count
                rig.Start("||8,4,2||");
                seen = ShootWithoutSettling(rig, 2, 2);
                Assert.True(rig.Host.StepUntil(() => rig.Play._mergeCounter > 0));
                GameManager.Instance.OnclickGamePause();
                var pause = GameUIManager.Instance.m_Pause!;
                Assert.True(rig.Host.StepUntil(() => pause.UIState && !pause.Tweener));
                Assert.Contains(seen, b => b.m_Destory && b.m_Count > 0 && b.SceneObject.ActiveSelf);
                pause.Restart();
                Assert.True(rig.Host.StepUntil(() => rig.Play.State == GamePlayManager.GameState.StartWait && !GameUIManager.Instance.UIState()));
                break;
        }
        // a frame for those that left in the last one
        rig.Host.Step();
        Assert.Equal(after, rig.Board);
        var left = seen.Where(b => !b.SceneObject.ActiveSelf).ToList();
        Assert.NotEmpty(left);

        rig.Shoot(4, 64);
        var shot = rig.Play.BricksDic[4][^1];
        Assert.Contains(shot, left);
        // drawn over the others, as a new copy is
        Assert.Same(factory.Transform.GetChild(factory.Transform.ChildCount - 1), shot.Transform);
        for (var a = 0; a < 5; a++)
            for (var r = 0; r < rig.Play.BricksDic[a].Count; r++) AssertNew(rig, rig.Play.BricksDic[a][r], a, r);
        // the ones left behind stay off and still
        rig.Host.StepSeconds(1);
        Assert.All(left.Where(b => b != shot), b => Assert.False(b.SceneObject.ActiveSelf));
        Assert.Equal(rig.Play.BricksDic.Values.Sum(c => c.Count), Live(factory).Count);
        // and nothing was copied beyond the bricks made ahead
        Assert.Equal(BricksFactoryManager.ReadyBricks, factory.Transform.ChildCount);
    }

    /// From a board six rows deep with no equal neighbours, to a loss, a continue that slides most
    /// of it out, and a second loss: the bricks made ahead are all there ever are.
    [Fact]
    public void A_game_played_to_its_losses_never_copies_more_bricks_than_the_board_holds()
    {
        using var rig = new BoardRig();
        var columns = Enumerable.Range(0, 5).Select(c => string.Join(",", Enumerable.Range(0, 6).Select(r => 2 << (r * 5 + c * 2) % 13)));
        rig.Start(string.Join("|", columns));
        Assert.Equal(30, Live(BricksFactoryManager.Instance).Count);
        var random = new Random(5);
        PlayToLoss(rig, random);
        Assert.True(rig.Play.Model.Longest >= 7, $"lost with the longest column {rig.Play.Model.Longest}");
        GameManager.Instance.ContinueGame();
        Assert.True(rig.Host.StepUntil(() => rig.Play.State == GamePlayManager.GameState.StartWait, 600));
        PlayToLoss(rig, random);
    }

    static void PlayToLoss(BoardRig rig, Random random)
    {
        var factory = BricksFactoryManager.Instance;
        for (var shots = 0; rig.Play.State is GamePlayManager.GameState.Handle or GamePlayManager.GameState.StartWait; shots++)
        {
            Assert.True(shots < 1000, "the game never ended");
            rig.Shoot(random.Next(5), 2 << random.Next(5));
            rig.Host.Step();
            Assert.Equal(BricksFactoryManager.ReadyBricks, factory.Transform.ChildCount);
            Assert.Equal(rig.Play.BricksDic.Values.Sum(c => c.Count), Live(factory).Count);
        }
        Assert.Equal(GamePlayManager.GameState.ContinueWait, rig.Play.State);
    }

    static void AssertNew(BoardRig rig, Brick b, int column, int row)
    {
        var template = BricksFactoryManager.Instance.m_brick!;
        var look = template.GetComponent<Image>()!;
        var where = $"brick {b.m_Number} at {column},{row}";
        Assert.True(b.SceneObject.ActiveInHierarchy, where);
        Assert.Equal((column, row), (b.m_Array, b.m_Index));
        Assert.Equal((false, false, 0), (b.m_Tween, b.m_Destory, b.m_Count));
        Assert.Equal(template.GetComponent<Brick>()!.m_Time, b.m_Time);
        Assert.False(rig.Host.Scene.Tweens.IsTweening(b.SceneObject), where);
        Assert.Equal(GamePlayManager.GetBrickMapPos(column, row), b.Transform.LocalPosition);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
        Assert.Equal(template.Transform.LocalRotation, b.Transform.LocalRotation);
        Assert.Equal(new Vector2(101, 101), b.Transform.SizeDelta);
        var image = b.m_Image!;
        Assert.Same(b.GetComponent<Image>(), image);
        Assert.Equal(b.m_Number.ToString(System.Globalization.CultureInfo.InvariantCulture), image.Sprite!.Name);
        Assert.Equal(look.Color, image.Color);
        Assert.True(image.Enabled, where);
        Assert.False(image.RaycastTarget, where);
    }

    // the shot's first two frames: pressed and released, the brick made and on its way
    static List<Brick> ShootWithoutSettling(BoardRig rig, int column, int value)
    {
        rig.Play.m_Next!.Init(rig.Play.m_Next.Index, value);
        rig.Host.Tap(BoardRig.ColumnPoint(column));
        return Live(BricksFactoryManager.Instance);
    }

    static List<Brick> Live(BricksFactoryManager factory) =>
        factory.Transform.Children.Where(t => t.SceneObject.ActiveSelf).Select(t => t.GetComponent<Brick>()!).ToList();
}
