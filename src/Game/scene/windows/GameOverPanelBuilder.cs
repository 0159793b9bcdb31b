using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.Tweening;
using Quillbrook.Engine.UI;
using Quillbrook.UI;

namespace Quillbrook.Authoring.Windows;

/// The results window: the balance up top, the score (or the level result) under the ribbon with
/// the new-best burst behind it, the coins of the game with the double button, play again or the
/// next level, home and share, free coins, and the round buttons for skins, coins and levels.
public static class GameOverPanelBuilder
{
    // wider than the canvas so its rounded ends stay off screen, and reaching above its top
    const float TopBarWidth = 820f;
    const float TopBarHeight = 200f;
    public const float TopBarBottom = 486f;

    public static GameOverPanel Build(UiKit k, Transform root)
    {
        var s = k.Style;
        const string W = WindowArt.White;
        var (w, p) = WindowsSceneBuilder.Window<GameOverPanel>(k, root, "GameOverPanel", new Vector2(600, 960));
        var o = w.SceneObject;

        // the board as it stood when the game was lost, behind the veil
        var shot = UiKit.Node("WinImage", o.Transform);
        shot.Transform.Stretch();
        shot.Transform.SetAsFirstSibling();
        w.m_WinImage = shot.AddComponent<Image>();
        w.m_WinImage.RaycastTarget = false;
        shot.SetActive(false);
        w.m_ShowAphlaList.Add(new ShowAphlaObject { m_Object = shot, m_StartColor = Color.White, m_EndColor = Color.Clear, m_Time = 0.25f });

        // the balance sits where the home window has it, so the flying coins land on the same spot;
        // it gets a bar of its own there, or the board's pause button and score would show through
        // it from behind the veil. The bar goes under the panel, whose ribbon hangs over its edge.
        var edge = UiKit.Edge("TopEdge", o.Transform, top: true);
        edge.Transform.SetSiblingIndex(p.GetSiblingIndex());
        var top = UiKit.Node("Top", edge.Transform);
        k.Img("Bar", top.Transform, WindowArt.Panel, new Vector2(TopBarWidth, TopBarHeight), new Vector2(0, TopBarBottom + TopBarHeight / 2), sliced: true);
        WindowsSceneBuilder.CoinCounter(k, top.Transform, new Vector2(-210, 566), out var money);
        w.MoneyText = money;
        w.m_ShowList.Add(new ShowMoveObject { m_Object = top, m_StartValue = Vector3.Zero, m_EndValue = new Vector3(0, 200, 0), m_Time = 0.3f });

        WindowsSceneBuilder.Ribbon(k, p, "GAMEOVER", 440, 420);

        // score block, or in the level mode the result badge in its place
        var best = UiKit.Node("NewBest", p, new Vector2(0, 262));
        var rays = k.Img("Rays", best.Transform, ResultArt.Rays, new Vector2(330), new Vector2(0, -10));
        rays.SceneObject.AddComponent<UIRotate>().speed = 24f;
        var burst = k.Img("Burst", best.Transform, ResultArt.NewBest, new Vector2(150), new Vector2(196, 70));
        burst.Transform.LocalRotation = -14f;
        var burstText = k.Label("Text", burst.Transform, "NEWBEST", 30, s.ButtonText, new Vector2(120, 80), new Vector2(0, 2));
        burstText.Wrap = true;
        var pulse = burst.SceneObject.AddComponent<ScaleTweener>();
        pulse.MaxScale = 1.12f;
        pulse.time = 0.45f;
        w.m_NewBest = best;

        // caption, score and best as one block: the level mode hides it for its result badge
        var block = UiKit.Node("ScoreBlock", p);
        w.m_ScoreBlock = block;
        k.Label("ScoreCaption", block.Transform, "GAMEOVER_SCORE", 32, s.Muted, new Vector2(300, 44), new Vector2(0, 360), bold: false);
        w.m_Score = k.Text("Score", block.Transform, "0", 110, s.Title, new Vector2(480, 130), new Vector2(0, 274));
        var bestRow = UiKit.Node("BestRow", block.Transform, new Vector2(0, 186));
        k.Img("Crown", bestRow.Transform, ResultArt.Crown, new Vector2(44, 35), new Vector2(-110, 2));
        k.Label("BestCaption", bestRow.Transform, "GAMEOVER_BEST", 32, s.Muted, new Vector2(130, 44), new Vector2(-30, 0), bold: false);
        w.m_MaxScore = k.Text("Best", bestRow.Transform, "0", 40, s.Body, new Vector2(200, 50), new Vector2(100, 0));
        w.m_MaxScore.Alignment = TextAnchor.MiddleLeft;
        w.m_MaxScore.Transform.Pivot = new Vector2(0, 0.5f);
        w.m_MaxScore.Transform.LocalPosition = new Vector3(40, 0, 0);

        w.m_SucceedImage = ResultBadge(k, p, ResultArt.Succeed, "LEVEL_WIN", ResultArt.Good);
        w.m_FailImage = ResultBadge(k, p, ResultArt.Fail, "LEVEL_LOSE", s.Muted);

        // coins of the game, and the offer to double them
        var earned = UiKit.Node("Earned", p, new Vector2(0, 92));
        k.Img("Pill", earned.Transform, WindowArt.Pill, new Vector2(480, 84), Vector2.Zero, sliced: true);
        k.Label("Caption", earned.Transform, "GAMEOVER_EARNED", 26, s.Muted, new Vector2(150, 40), new Vector2(-148, 0), bold: false);
        k.Img("Coin", earned.Transform, WindowArt.Coin, new Vector2(54), new Vector2(-28, 2));
        // the amount reads from the coin onwards: centred, a longer one would grow into the coin
        w.m_GetMoney = k.Text("Amount", earned.Transform, "+0", 42, s.Title, new Vector2(88, 52), new Vector2(57, 0));
        w.m_GetMoney.Alignment = TextAnchor.MiddleLeft;
        var dbl = k.Button("Double", earned.Transform, WindowArt.ButtonSecondary, new Vector2(130, 70), new Vector2(170, 0), w.OnClickGameOverDoubleMoney);
        k.Img("Video", dbl.Transform, WindowArt.Video + W, new Vector2(34), new Vector2(-34, 4));
        k.Img("X2", dbl.Transform, ResultArt.Double + W, new Vector2(48), new Vector2(18, 4));
        var dblPulse = dbl.SceneObject.AddComponent<ScaleTweener>();
        dblPulse.MaxScale = 1.08f;
        dblPulse.time = 0.5f;
        w.m_DoubleMoney = dbl.SceneObject;

        // play again and the next level share one place; the window shows one of them
        var restart = k.Wide("Restart", p, WindowArt.ButtonPrimary, new Vector2(440, 128), new Vector2(0, -38), WindowArt.Restart + W, "GAMEOVER_RESTART", s.ButtonText, 52, w.OnClickRestart);
        w.m_Restart = Pulse(restart.SceneObject);
        var next = k.Wide("NextLevel", p, WindowArt.ButtonPrimary, new Vector2(440, 128), new Vector2(0, -38), WindowArt.Play + W, "GAMEOVER_NEXT", s.ButtonText, 52, GameUIManager.Instance.OnClickNextLevel);
        w.m_NextLevel = Pulse(next.SceneObject);
        next.SceneObject.SetActive(false);

        k.Wide("Home", p, WindowArt.ButtonNeutral, new Vector2(210, 96), new Vector2(-115, -168), WindowArt.Home, "GAMEOVER_HOME", s.NeutralText, 36, w.OnClickHome);
        k.Wide("Share", p, WindowArt.ButtonNeutral, new Vector2(210, 96), new Vector2(115, -168), ResultArt.Share, "GAMEOVER_SHARE", s.NeutralText, 36, w.OnClickShare);

        var watch = k.Wide("Watch", p, WindowArt.ButtonNeutral, new Vector2(440, 84), new Vector2(0, -276), WindowArt.Video, "WATCHFORCOINS", s.NeutralText, 34, w.OnClickWatch);
        w.m_WatchMoneyBtn = watch.SceneObject;

        // the row below the free coins moves up into its place when that button goes
        var group = UiKit.Node("Group", p);
        w.m_btn = group;
        var store = k.Round("Store", group.Transform, WindowArt.RoundNeutral, 96, new Vector2(-130, -394), WindowArt.Skins, w.OnClickStore);
        var red = k.Img("Red", store.Transform, WindowArt.RedDot, new Vector2(40), new Vector2(34, 34));
        w.m_Red = red.SceneObject.AddComponent<RedHit>();
        k.Round("Purchase", group.Transform, WindowArt.RoundPrimary, 96, new Vector2(0, -394), WindowArt.Plus + W, w.OnClickPurchase);
        var levels = k.Round("Levels", group.Transform, WindowArt.RoundNeutral, 96, new Vector2(130, -394), WindowArt.Levels, GameUIManager.Instance.OnClickOpenLevelSelect);
        var lockBadge = k.Button("LevelLock", levels.Transform, WindowArt.RoundOff, new Vector2(96), Vector2.Zero, GameUIManager.Instance.OnClickOpenMessageBox, sliced: false);
        k.Img("Lock", lockBadge.Transform, WindowArt.Lock + W, new Vector2(50), new Vector2(0, 4));
        w.m_LevelLock = lockBadge.SceneObject;

        w.m_SettingBtns = WindowsSceneBuilder.BuildSettings(k, o.Transform, new Vector2(-290, -572));
        return w;
    }

    static TextTweener Pulse(SceneObject button)
    {
        var t = button.AddComponent<TextTweener>();
        t.m_Object = button;
        t.m_MinValue = 0.96f;
        t.m_MaxValue = 1.04f;
        t.m_ChangeValue = 0.004f;
        return t;
    }

    static SceneObject ResultBadge(UiKit k, Transform panel, string sprite, string key, Color color)
    {
        var node = UiKit.Node(key == "LEVEL_WIN" ? "Succeed" : "Fail", panel, new Vector2(0, 262));
        k.Img("Badge", node.Transform, sprite, new Vector2(150), new Vector2(0, 30));
        var label = k.Label("Text", node.Transform, key, 46, color, new Vector2(460, 60), new Vector2(0, -78));
        label.OutlineColor = Color.White;
        label.OutlineWidth = 3;
        node.SetActive(false);
        return node;
    }
}
