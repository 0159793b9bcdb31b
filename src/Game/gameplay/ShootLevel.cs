namespace Quillbrook.Gameplay;

/// One row of the level table.
[Serializable]
public sealed class ShootLevel : ICloneable
{
    public int Level;
    public int Speedlevel;
    public int N2, N4, N8, N16, N32, N64, N128, N256, N512, N1024, N2048, N4096, N8192;
    /// The starting board, row by row from the top: entry i goes to column i mod 5.
    public string? Picture;
    public float Time;
    public Missiontype type;
    public string? detail;
    public int Reward;

    /// The thirteen weights from 2 up to 8192.
    public int[] Weights() => [N2, N4, N8, N16, N32, N64, N128, N256, N512, N1024, N2048, N4096, N8192];

    public object Clone() => MemberwiseClone();
}
