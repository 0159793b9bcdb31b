using Quillbrook.Engine;

namespace Quillbrook.Data;

/// One skin of the catalogue: its price, its row of the skin sheet and the sprites looked up for it
/// so far.
[Serializable]
public sealed class SkinInfo
{
    public SkinType m_Type = SkinType.DAY;
    public int m_Price;
    /// Sprite name -> sprite; a name looked up and not found is kept with null.
    public Dictionary<string, Sprite?> m_SpriteDic = new(StringComparer.Ordinal);

    /// The skin's row of the skin sheet; none for an entry made in code.
    public SkinData? m_Data;

    public SkinInfo() { }
    public SkinInfo(SkinType type, int price) { m_Type = type; m_Price = price; }
    public SkinInfo(SkinData row) : this(row.SkinType, row.Price) => m_Data = row;

    public SkinType Type => m_Type;
    public int Price => m_Price;
    /// Everything else the store shows of the skin: name, theme, looks.
    public SkinData? Data => m_Data;
    /// The skin's folder under "UI/" and its stored name.
    public string Name => m_Data?.Name ?? m_Type.ToString();

    public static string SpritePath(SkinType skin, string name) => SpritePath(skin.ToString(), name);
    public static string SpritePath(string skin, string name) => $"UI/{skin}/{name}";

    /// This skin's sprite of that name, else the DAY one; the answer (even none) is remembered.
    public Sprite? GetSpriteByName(string name)
    {
        if (m_SpriteDic.TryGetValue(name, out var known)) return known;
        var loader = ResourcesLoader.instance;
        var sprite = loader?.Load<Sprite>(SpritePath(Name, name))
                     ?? loader?.Load<Sprite>(SpritePath(SkinType.DAY, name));
        m_SpriteDic[name] = sprite;
        return sprite;
    }

    public void AddSprite(Sprite sp)
    {
        var name = AssetNames.Of(sp);
        m_SpriteDic.TryAdd(name, sp);
    }

    public void ClearSprite() => m_SpriteDic.Clear();

    public bool IsLoad() => m_SpriteDic.Values.Any(s => s != null);
}
