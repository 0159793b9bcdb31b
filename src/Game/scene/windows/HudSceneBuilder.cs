using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Gameplay;
using Quillbrook.UI;

namespace Quillbrook.Authoring.Windows;

/// The HUD pieces of the window manager: the coins that fly to a counter (above every window),
/// the floating "+n" coin labels on the coin counters, the speed-up notice on the board, and in the
/// level mode the clock, the mission badge and the mission-help button.
public static class HudSceneBuilder
{
    public const int CoinSortOrder = WindowsSceneBuilder.SortOrder + 15;
    public const int FlyingCoins = 5;
    /// Height of the speed-up notice on the canvas.
    public const float LevelUpY = -200f;

    public static void Build(UiKit k, Transform root, GameUIManager ui)
    {
        var fly = new SceneObject("CoinImage", root);
        fly.AddComponent<Canvas>().SortOrder = CoinSortOrder;
        // the coins set off from the coins-earned line of the results window
        fly.Transform.LocalPosition = new Vector3(0, 92, 0);
        for (var i = 0; i < FlyingCoins; i++)
            k.Img("Coin" + i, fly.Transform, WindowArt.Coin, new Vector2(64), Vector2.Zero).SceneObject.SetActive(false);
        ui.m_CoinImage = fly;

        var labels = root.SceneObject.AddComponent<MoneyAnimManager>();
        labels.m_HomeMoney = Plus(k, ui.m_Home?.MoneyText);
        labels.m_Money = Plus(k, ui.m_GameOver?.MoneyText);
        labels.m_GetMoney = Plus(k, ui.m_GameOver?.m_GetMoney);
        labels.allStartPos = new Vector3(0, -40, 0);
        labels.allEndPos = new Vector3(0, -70, 0);
        labels.startPos = new Vector3(0, 20, 0);
        labels.endPos = new Vector3(0, 60, 0);
        labels.m_Money?.SceneObject.SetActive(false);
        labels.m_GetMoney?.SceneObject.SetActive(false);
        labels.m_HomeMoney?.SceneObject.SetActive(false);

        LevelUpBanner(k, GamePlayManager.Instance);

        var levelUi = GamePlayManager.Instance.m_LevelUI;
        if (levelUi == null) return;
        var hud = levelUi.Transform;
        var s = k.Style;
        var clock = UiKit.Node("Clock", hud, new Vector2(0, 556));
        k.Img("TimePlate", clock.Transform, WindowArt.Pill, new Vector2(200, 84), Vector2.Zero, sliced: true);
        k.Img("ClockIcon", clock.Transform, LevelArt.Clock, new Vector2(46), new Vector2(-62, 2));
        ui.m_gameTime = k.Text("GameTime", clock.Transform, "0", 52, s.Title, new Vector2(120, 70), new Vector2(22, 0));
        var help = k.Round("Help", hud, WindowArt.RoundNeutral, 80, new Vector2(250, 556), ResultArt.Help, ui.OnclickOpenMessionHelp);
        LevelSceneBuilder.BuildHud(k, hud, ui, clock, help.SceneObject);
    }

    /// The speed-up notice on a ribbon over the lower board, clear of the mission badge's intro and
    /// above the bricks; it lives on the play field, so it goes away with the board.
    static void LevelUpBanner(UiKit k, GamePlayManager play)
    {
        var field = play.m_Content;
        if (field == null) return;
        var banner = UiKit.Node("LevelUp", field.Transform);
        banner.Transform.Position = new Vector3(0, LevelUpY, 0);
        banner.AddComponent<CanvasGroup>();
        var pulse = banner.AddComponent<TextTweener>();
        banner.AddComponent<LevelUpBanner>();
        var ribbon = k.Img("Ribbon", banner.Transform, WindowArt.Ribbon, new Vector2(480, 104), Vector2.Zero, sliced: true);
        k.Img("IconLeft", ribbon.Transform, WindowArt.Speed + WindowArt.White, new Vector2(52), new Vector2(-180, 4));
        k.Img("IconRight", ribbon.Transform, WindowArt.Speed + WindowArt.White, new Vector2(52), new Vector2(180, 4));
        var text = k.Text("Text", ribbon.Transform, "", 46, k.Style.ButtonText, new Vector2(300, 70), new Vector2(0, 4));
        // a soft dark rim keeps the white letters clear on the lighter ribbons
        text.OutlineColor = Color.Black.WithAlpha(0.22f);
        text.OutlineWidth = 2;
        pulse.m_Object = ribbon.SceneObject;
        pulse.m_MinValue = 0.96f;
        pulse.m_MaxValue = 1.04f;
        pulse.m_ChangeValue = 0.006f;
        banner.SetActive(false);
        play.m_LevelUpText = text;
        play.m_LevelUpTweenr = pulse;
    }

    /// A "+n" label under a coin counter, in the counter's own colour.
    static Text? Plus(UiKit k, Text? counter)
    {
        if (counter == null) return null;
        var t = k.Text("Plus", counter.Transform, "+0", counter.FontSize * 0.9f, counter.Color, new Vector2(160, 50), Vector2.Zero);
        return t;
    }
}
