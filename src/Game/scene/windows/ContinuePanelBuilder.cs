/*
 * Builds the continue window from top to bottom and hands its changing parts to ContinuePanel
 * through fields: hearts, ring, seconds, the two offers and the balance. Nothing is decided here
 * about what the player is offered; the code only prepares the pieces. The presses go to the
 * panel's own handlers.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.UI;

namespace Quillbrook.Authoring.Windows;

/// The continue offer: the hearts left, the countdown ring with the seconds in it, one offer
/// button (a video or a coin price), the player's coin balance under it and the way out.
public static class ContinuePanelBuilder
{
    public static ContinuePanel Build(UiKit k, Transform root)
    {
        var s = k.Style;
        var (w, p) = WindowsSceneBuilder.Window<ContinuePanel>(k, root, "ContinuePanel", new Vector2(580, 860));
        // the frame reaches further down than up, for the balance row under the offer
        p.Find("Frame")!.LocalPosition = new Vector3(0, -40, 0);
        WindowsSceneBuilder.Ribbon(k, p, "CONTINUE", 350, 440);

        // two slots, the hearts on top of them: one heart per continue still to be had
        var hearts = UiKit.Node("Hearts", p, new Vector2(0, 246));
        k.Img("Slot1", hearts.Transform, ResultArt.HeartSlot, new Vector2(72, 67), new Vector2(-48, 0));
        k.Img("Slot2", hearts.Transform, ResultArt.HeartSlot, new Vector2(72, 67), new Vector2(48, 0));
        // Each heart has its slot's size and place and comes after it, so hiding a heart uncovers
        // the empty slot.
        w.m_heart1 = k.Img("Heart1", hearts.Transform, ResultArt.Heart, new Vector2(72, 67), new Vector2(-48, 0));
        w.m_heart2 = k.Img("Heart2", hearts.Transform, ResultArt.Heart, new Vector2(72, 67), new Vector2(48, 0));

        var clock = UiKit.Node("Countdown", p, new Vector2(0, 40));
        // Made before the track so it lies behind it; 40 units wider than the ring, it shows as a
        // rim of 20 all round. It starts hidden, and the panel reaches it through
        // m_ReturnTimeImage.
        var hurry = k.Img("Hurry", clock.Transform, ResultArt.RingHurry, new Vector2(ResultArt.RingSize + 40), Vector2.Zero);
        var pulse = hurry.SceneObject.AddComponent<ScaleTweener>();
        pulse.MaxScale = 1.06f;
        pulse.time = 0.25f;
        hurry.SceneObject.SetActive(false);
        w.m_ReturnTimeImage = hurry.SceneObject;
        k.Img("Track", clock.Transform, ResultArt.RingTrack, new Vector2(ResultArt.RingSize), Vector2.Zero);
        var ring = k.Img("Ring", clock.Transform, ResultArt.Ring, new Vector2(ResultArt.RingSize), Vector2.Zero);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        ring.FillClockwise = true;
        ring.FillAmount = 0f;
        w._progressCircle = ring;
        w.m_NumberText = k.Text("Seconds", clock.Transform, "5", 120, s.Title, new Vector2(160, 140), new Vector2(0, 4));

        // The video and the coin button share this place and size, so the window keeps its layout
        // whichever of them is shown.
        var offer = new Vector2(0, -186);
        var watch = k.Wide("Watch", p, WindowArt.ButtonSecondary, new Vector2(440, 128), offer, WindowArt.Video + WindowArt.White,
            "CONTINUE_VIDEO", s.ButtonText, 50, w.OnclickContinue);
        w.m_ContinueWatch = watch.SceneObject;

        var coin = k.Button("Coins", p, WindowArt.ButtonPrimary, new Vector2(440, 128), offer, w.OnclickContinueCoin);
        k.Label("Label", coin.Transform, "CONTINUE_COINS", 28, s.ButtonText, new Vector2(360, 34), new Vector2(0, 34));
        k.Img("Coin", coin.Transform, WindowArt.Coin, new Vector2(58), new Vector2(-52, -12));
        w.m_ContinueCoinText = k.Text("Price", coin.Transform, "100", 56, s.ButtonText, new Vector2(160, 64), new Vector2(40, -14));
        w.m_ContinueCoinText.Alignment = TextAnchor.MiddleLeft;
        // With the pivot on the left edge, x is where the price begins, so the position has to be
        // set again. The coin ends at -52 + 29 = -23 and the price starts at -14, and a longer
        // price grows to the right, away from the coin.
        w.m_ContinueCoinText.Transform.Pivot = new Vector2(0, 0.5f);
        w.m_ContinueCoinText.Transform.LocalPosition = new Vector3(-14, -12, 0);
        w.m_ContinueCoin = coin.SceneObject;

        WindowsSceneBuilder.CoinCounter(k, p, new Vector2(-10, -296), out var money);
        w.MoneyText = money;

        // Its lower edge is at -398 - 44 = -442. The frame, 860 high and moved down by 40, ends at
        // -470, which leaves 28 units below the button; unmoved it would end at -430 and the
        // button would stick out.
        k.Wide("NoThanks", p, WindowArt.ButtonNeutral, new Vector2(300, 88), new Vector2(0, -398), null, "CONTINUE_NOTHANKS", s.NeutralText, 36, w.OnclickNoThanks);
        return w;
    }
}
