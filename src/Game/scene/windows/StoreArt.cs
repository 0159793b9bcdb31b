using System.Globalization;
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Authoring.Art;

namespace Quillbrook.Authoring.Windows;

/// The store's and the coin shop's own pictures, per window style: the card behind each offer,
/// the coin piles of the packs, the no-ads sign and the greyed button. Each skin's card preview
/// gets pictures named after that skin, so putting another skin on the interface leaves them be.
public static class StoreArt
{
    public const string Card = "store_card";
    public const string ButtonOff = "store_btn_off";
    public const string NoAds = "store_noads";
    public const string Coins = "store_coins_";
    public const string Check = "store_check";
    public const string Tag = "store_tag";

    /// Values of the bricks on a card's preview.
    public static readonly int[] PreviewValues = [2, 16, 128, 2048];

    public static string PreviewBackground(string skin) => $"store_preview_{skin}_bg";
    public static string PreviewBrick(string skin, int value) => $"store_preview_{skin}_{value.ToString(CultureInfo.InvariantCulture)}";

    public static void Register(AssetStore assets, WindowStyle s)
    {
        void Add(string name, Vector2 size, SpriteRecipe recipe, Vector4 border = default) =>
            assets.Register(WindowArt.PathOf(s, name), new Sprite(name, size, recipe, border));

        Add(Card, new Vector2(120, 120), new SpriteRecipe()
            .RoundedRect(0, 0, 120, 120, 34, s.PanelEdge.WithAlpha(0.9f))
            .RoundedRect(0, 5, 120, 115, 34, s.PanelBottom, s.PanelTop, 3, s.PanelEdge), new Vector4(40));
        Add(ButtonOff, new Vector2(110, 110), new SpriteRecipe()
            .RoundedRect(0, 0, 110, 101, 40, s.Off.Darker(0.22f))
            .RoundedRect(0, 9, 110, 101, 40, s.Off.Lighter(0.1f), s.Off), new Vector4(46));
        Add(NoAds, new Vector2(80, 80), new SpriteRecipe()
            .RoundedRect(8, 16, 64, 48, 10, s.Primary)
            .Text("AD", 8, 16, 64, 48, 26, Color.White)
            .Ring(40, 40, 33, 6, s.Icon)
            .Polygon(s.Icon, new Vector2(15, 61), new Vector2(19, 65), new Vector2(65, 19), new Vector2(61, 15)));
        Add(Check, new Vector2(80, 80), new SpriteRecipe()
            .Circle(40, 40, 36, s.Secondary)
            .Polygon(Color.White, new Vector2(20, 42), new Vector2(28, 50), new Vector2(36, 30), new Vector2(60, 56), new Vector2(66, 48), new Vector2(36, 16)));
        Add(Tag, new Vector2(96, 48), new SpriteRecipe().RoundedRect(0, 0, 96, 48, 24, s.Secondary), new Vector4(24));
        for (var pile = 1; pile <= 3; pile++)
            Add(Coins + pile.ToString(CultureInfo.InvariantCulture), new Vector2(100, 100), CoinPile(s.Coin, pile));
    }

    // one, three or six coins, stacked the more the bigger the pack
    static SpriteRecipe CoinPile(Color coin, int pile)
    {
        var r = new SpriteRecipe();
        (float x, float y)[] places = pile switch
        {
            1 => [(50, 44)],
            2 => [(32, 34), (68, 34), (50, 62)],
            _ => [(22, 28), (50, 24), (78, 28), (36, 52), (64, 52), (50, 76)],
        };
        var radius = pile == 1 ? 34f : pile == 2 ? 24f : 20f;
        foreach (var (x, y) in places)
        {
            r.Circle(x, y - 3, radius, coin.Darker(0.28f))
             .Circle(x, y, radius, coin.Lighter(0.15f), coin)
             .Ring(x, y, radius * 0.68f, radius * 0.13f, coin.Darker(0.15f))
             .Circle(x - radius * 0.35f, y + radius * 0.4f, radius * 0.18f, Color.White.WithAlpha(0.55f));
        }
        return r;
    }

    /// The card previews of one skin: its board colours and a few of its own bricks, copied from
    /// the board's pictures under names no other skin has.
    public static void RegisterPreview(AssetStore assets, SkinStyle board)
    {
        var folder = $"UI/{board.Name}/";
        var bg = PreviewBackground(board.Name);
        assets.Register(folder + bg, new Sprite(bg, new Vector2(200, 150), new SpriteRecipe()
            .RoundedRect(0, 0, 200, 150, 22, board.BackgroundBottom, board.BackgroundTop, 3, board.PanelEdge)
            .RoundedRect(14, 14, 172, 122, 14, board.Panel)
            .RoundedRect(14, 120, 172, 6, 3, board.Ceiling)));
        foreach (var value in PreviewValues)
        {
            var text = value.ToString(CultureInfo.InvariantCulture);
            if (!assets.TryGet<Sprite>($"UI/{board.Name}/{text}", out var brick) || brick == null) continue;
            var name = PreviewBrick(board.Name, value);
            assets.Register(folder + name, new Sprite(name, brick.Size, brick.Recipe));
        }
    }
}
