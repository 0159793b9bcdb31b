using System.Numerics;
using Quillbrook.Engine;

namespace Quillbrook.Authoring;

/// Lays its children out in rows of a given count, centred on itself, one step apart, and sizes
/// its own rectangle to hold them: the level map's pages, page dots and cell grids.
public sealed class RowPlacer : Behaviour
{
    public int Columns = 1;
    public Vector2 Step;
    public Vector2 ChildSize;
    int _placed = -1;

    protected override void OnEnable() => Layout();

    protected override void Update()
    {
        if (Transform.ChildCount != _placed) Layout();
    }

    public void Layout()
    {
        var n = Transform.ChildCount;
        _placed = n;
        if (n == 0) return;
        var cols = Math.Max(1, Math.Min(Columns, n));
        var rows = (n + Columns - 1) / Math.Max(1, Columns);
        for (var i = 0; i < n; i++)
        {
            var x = (i % cols - (cols - 1) * 0.5f) * Step.X;
            var y = ((rows - 1) * 0.5f - i / cols) * Step.Y;
            Transform.GetChild(i).LocalPosition = new Vector3(x, y, 0);
        }
        Transform.SizeDelta = new Vector2((cols - 1) * Step.X + ChildSize.X, (rows - 1) * Step.Y + ChildSize.Y);
    }
}
