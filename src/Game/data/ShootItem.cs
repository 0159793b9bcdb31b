using Quillbrook.Gameplay;

namespace Quillbrook.Data;

/// One row of the item table.
[Serializable]
public sealed class ShootItem : ICloneable
{
    public int key;
    public ItemType Position;
    public ItemFunc Effectdetail;
    public float value;
    public int Price;

    public object Clone() => MemberwiseClone();
}
