using Quillbrook.Engine;

namespace Quillbrook.Gameplay;

/// A one-shot aid for a running game; each item says what it does in ItemFunction.
public class ItemBase : Behaviour
{
    public int m_ItemID;
    public int m_Price;

    public int ItemID => m_ItemID;
    public int Price => m_Price;

    public virtual void ItemFunction() { }

    public virtual void UseItem() { }
}
