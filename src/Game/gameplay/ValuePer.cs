namespace Quillbrook.Gameplay;

/// A shot value and its relative weight.
public struct ValuePer
{
    public int Value;
    public int Per;

    public ValuePer(int value, int per) { Value = value; Per = per; }

    public override readonly string ToString() => $"{Value}x{Per}";
}
