using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Authoring.Art;
using Quillbrook.Data;
using Quillbrook.UI;
using Quillbrook.Gameplay;

namespace Quillbrook.Authoring.Windows;

/// The skin store: the ribbon, the balance with a way to the coin shop, a scrolling list with one
/// card per skin of the catalogue (its board in small, its name, use or buy) and the close button.
public static class StorePanelBuilder
{
    const float CardHeight = 190f;
    const float CardStep = 206f;
    const float ViewHeight = 770f;

    public static StorePanel Build(UiKit k, Transform root, IReadOnlyList<SkinInfo> catalogue)
    {
        var s = k.Style;
        foreach (var info in catalogue)
            if (info.Data != null) StoreArt.RegisterPreview(k.Assets, SkinStyle.From(info.Data));

        var (w, p) = WindowsSceneBuilder.Window<StorePanel>(k, root, "StorePanel", new Vector2(640, 1100));
        // the store slides in from below and out by the list's scroll; it does not grow
        w.m_ShowScaleList.Clear();
        w.m_ShowList[0].m_Time = 0.4f;
        WindowsSceneBuilder.Ribbon(k, p, "STORE", 520, 380);

        WindowsSceneBuilder.CoinCounter(k, p, new Vector2(-40, 418), out var money);
        w.MoneyText = money;
        k.Round("Coins", p, WindowArt.RoundPrimary, 64, new Vector2(110, 422), WindowArt.Plus + WindowArt.White, w.OnClickCoins);

        // the viewport hangs from its top edge, so the list at local y 0 shows its first card
        var view = k.Img("View", p, WindowArt.Pill, new Vector2(580, ViewHeight), new Vector2(0, 360), raycast: true);
        view.Color = Color.Clear;
        // an unseen viewport, there for the pointer and the mask, needs no picture: one would be
        // painted at the list's full size, megabytes of texture nobody sees
        view.Sprite = null;
        view.Transform.Pivot = new Vector2(0.5f, 1f);
        view.SceneObject.AddComponent<RectMask>();
        var list = UiKit.Node("SkinRoot", view.Transform);
        list.Transform.Pivot = new Vector2(0.5f, 1f);
        list.Transform.SizeDelta = new Vector2(580, Math.Max(ViewHeight, catalogue.Count * CardStep + 10));
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.Content = list.Transform;
        w.m_Scroll = scroll;
        w.m_SkinRoot = list;

        for (var i = 0; i < catalogue.Count; i++)
            Card(k, w, list.Transform, catalogue[i], new Vector2(0, -(10 + CardHeight * 0.5f + i * CardStep)));

        k.Wide("Close", p, WindowArt.ButtonNeutral, new Vector2(300, 96), new Vector2(0, -488), WindowArt.Close, "CLOSE", s.NeutralText, 40, w.OnClickClose);
        return w;
    }

    static void Card(UiKit k, StorePanel store, Transform list, SkinInfo info, Vector2 at)
    {
        var s = k.Style;
        var o = k.Img("Card_" + info.Name, list, StoreArt.Card, new Vector2(560, CardHeight), at, sliced: true);
        var card = o.SceneObject.AddComponent<Skin>();
        card.m_Type = info.Type;
        card.m_SkinPrice = info.Price;
        card.m_Store = store;
        var t = o.Transform;

        // the skin's board in small, drawn with its own pictures
        var preview = k.Assets.Get<Sprite>($"UI/{info.Name}/{StoreArt.PreviewBackground(info.Name)}");
        var board = UiKit.Node("Preview", t, new Vector2(-160, 0));
        board.Transform.SizeDelta = new Vector2(200, 150);
        var bg = board.AddComponent<Image>();
        bg.Sprite = preview;
        bg.RaycastTarget = false;
        // bricks hanging from the ceiling in four lanes, two lanes a brick longer
        (int lane, int row, int value)[] bricks = [(0, 0, 2), (1, 0, 16), (2, 0, 128), (3, 0, 2048), (0, 1, 16), (2, 1, 2)];
        foreach (var (lane, row, value) in bricks)
        {
            var brick = k.Assets.Get<Sprite>($"UI/{info.Name}/{StoreArt.PreviewBrick(info.Name, value)}");
            if (brick == null) continue;
            var cell = UiKit.Node($"Brick{lane}{row}", board.Transform, new Vector2(-63 + lane * 42, 32 - row * 42));
            cell.Transform.SizeDelta = new Vector2(40);
            var img = cell.AddComponent<Image>();
            img.Sprite = brick;
            img.RaycastTarget = false;
        }

        k.Label("Name", t, "SKIN_" + info.Name, 40, s.Title, new Vector2(280, 56), new Vector2(110, 42));

        var use = k.Wide("Use", t, WindowArt.ButtonSecondary, new Vector2(250, 84), new Vector2(110, -38), null, "STORE_USE", s.ButtonText, 36, card.UseSkin);
        card.m_Use = use.SceneObject;
        card.m_UseButton = use;
        card.m_UseLabel = use.GetComponentsInChildren<LocalizationLable>(includeInactive: true).FirstOrDefault();

        var buy = k.Button("Buy", t, WindowArt.ButtonPrimary, new Vector2(250, 84), new Vector2(110, -38), card.UnlockSkin);
        k.Img("Coin", buy.Transform, WindowArt.Coin, new Vector2(48), new Vector2(-70, 4));
        card.priceText = k.Text("Price", buy.Transform, info.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), 38, s.ButtonText, new Vector2(140, 56), new Vector2(24, 4));
        card.m_Unlock = buy.SceneObject;
        card.m_UnlockButton = buy;
        card.m_BuyFace = k.S(WindowArt.ButtonPrimary);
        card.m_BuyFaceOff = k.S(StoreArt.ButtonOff);

        var red = k.Img("Red", buy.Transform, WindowArt.RedDot, new Vector2(40), new Vector2(118, 36));
        card.m_Red = red.SceneObject;
        card.m_RedHit = red.SceneObject.AddComponent<RedHit>();
        red.SceneObject.SetActive(false);
    }
}
