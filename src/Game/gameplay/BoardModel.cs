namespace Quillbrook.Gameplay;

/// The board's rules with no scene: five columns of values, row 0 at the top. A shot lands at the
/// bottom of its column; each resolution step then does one of: remove the bricks merged away and
/// apply the doublings, spend a brick that went past the top value, run one merge pass, or report
/// the board settled. What it did is left in <see cref="Changes"/> for the loop to animate.
public sealed class BoardModel
{
    public const int ColumnCount = 5;
    public const int MaxValue = GameConstant.BrickMaxValue;
    /// A column with more bricks than this has no room for the board coin.
    public const int CoinRoomRows = 6;

    public enum Step
    {
        /// Bricks were merged away (and doublings applied): wait for the rest to move up.
        Removed,
        /// A brick went past the top value and was spent: the bonus clear follows.
        Overflow,
        /// A merge pass ran: centres pop, partners slide into them.
        MergePass,
        /// Nothing left to do.
        Settled,
    }

    struct Cell
    {
        public int Value;
        /// pending doublings, set by the merge search and the chain extension
        public int Count;
        /// merged away by the last pass; removed by the next step
        public bool Gone;
        /// the chain extension of the centre with this stamp has counted this cell
        public int Seen;
    }

    readonly Cell[][] _cells = new Cell[ColumnCount][];
    readonly int[] _length = new int[ColumnCount];
    readonly List<(int Column, int Row)> _candidates = new(32);
    int _stamp;

    /// Score for a merge whose result goes past the top value.
    public static int MaxValueScore { get; set; } = 20000;

    /// What the last step or clear did, in order.
    public List<BoardChange> Changes { get; } = new(64);

    /// The merge candidates of the last search, in search order.
    public IReadOnlyList<(int Column, int Row)> Candidates => _candidates;

    /// The largest value seen by the last step's overflow scan.
    public int Largest { get; private set; }

    public BoardModel()
    {
        for (var a = 0; a < ColumnCount; a++) _cells[a] = new Cell[8];
    }

    // ---- reading ----------------------------------------------------------------------------------

    public int Length(int column) => column is >= 0 and < ColumnCount ? _length[column] : 0;

    /// The value at a cell, or 0 for a cell off the board or below the column's end.
    public int Value(int column, int row) => Has(column, row) ? _cells[column][row].Value : 0;

    /// Pending doublings of a cell (0 off the board).
    public int Count(int column, int row) => Has(column, row) ? _cells[column][row].Count : 0;

    public int Longest
    {
        get
        {
            var n = 0;
            for (var a = 0; a < ColumnCount; a++) n = Math.Max(n, _length[a]);
            return n;
        }
    }

    public int CountOf(int value)
    {
        var n = 0;
        for (var a = 0; a < ColumnCount; a++)
            for (var r = 0; r < _length[a]; r++)
                if (_cells[a][r].Value == value) n++;
        return n;
    }

    bool Has(int column, int row) => column is >= 0 and < ColumnCount && row >= 0 && row < _length[column];

    /// Same notation as the tests: columns left to right split by '|', values top first split by ','.
    public override string ToString()
    {
        var sb = new System.Text.StringBuilder();
        for (var a = 0; a < ColumnCount; a++)
        {
            if (a > 0) sb.Append('|');
            for (var r = 0; r < _length[a]; r++)
            {
                if (r > 0) sb.Append(',');
                sb.Append(_cells[a][r].Value);
            }
        }
        return sb.ToString();
    }

    // ---- changing ---------------------------------------------------------------------------------

    public void Clear()
    {
        Array.Clear(_length);
        _candidates.Clear();
        Changes.Clear();
    }

    /// Appends a value at the bottom of a column and returns its row; -1 for a column off the board.
    public int Land(int column, int value)
    {
        if (column is < 0 or >= ColumnCount) return -1;
        var row = _length[column];
        if (row == _cells[column].Length) Array.Resize(ref _cells[column], row * 2);
        _cells[column][row] = new Cell { Value = value };
        _length[column] = row + 1;
        return row;
    }

    /// Puts a value on an existing cell, with nothing pending.
    public void Set(int column, int row, int value)
    {
        if (Has(column, row)) _cells[column][row] = new Cell { Value = value };
    }

    void RemoveAt(int column, int row)
    {
        var cells = _cells[column];
        var n = _length[column] - 1;
        Array.Copy(cells, row + 1, cells, row, n - row);
        _length[column] = n;
    }

    // ---- resolution -------------------------------------------------------------------------------

    /// One resolution step after a landing or after the last step's bricks have moved. lastShot is
    /// the column of the last shot (it keeps the brick of two equal horizontal partners); each
    /// growth wins back log2(new value) x combineValue of slide.
    public Step Resolve(int lastShot, float combineValue)
    {
        Changes.Clear();
        if (ApplyPass(combineValue)) return Step.Removed;
        if (Overflow()) return Step.Overflow;
        Search();
        if (_candidates.Count == 0) return Step.Settled;
        MergePass(lastShot);
        return Step.MergePass;
    }

    /// Bricks merged away leave their columns; every other brick applies its doublings. Bottom to
    /// top, so removals never shift a row still to be visited.
    bool ApplyPass(float combineValue)
    {
        var anyRemoved = false;
        for (var a = 0; a < ColumnCount; a++)
        {
            var removed = false;
            for (var r = _length[a] - 1; r >= 0; r--)
            {
                ref var cell = ref _cells[a][r];
                if (cell.Gone)
                {
                    RemoveAt(a, r);
                    Changes.Add(new BoardChange(BoardChange.Kinds.Removed, a, r));
                    removed = true;
                    continue;
                }
                var old = cell.Value;
                if (cell.Count != 0)
                {
                    // long, so a long chain on a high value cannot wrap round to a small or negative one
                    var grown = (long)old << Math.Min(cell.Count, 40);
                    cell.Value = grown > int.MaxValue ? int.MaxValue : (int)grown;
                    cell.Count = 0;
                }
                if (cell.Value <= old) continue;
                var v = cell.Value;
                Changes.Add(new BoardChange(BoardChange.Kinds.Grew, a, r, v,
                    Score: v > MaxValue ? MaxValueScore : v, PushBack: MathF.Log2(v) * combineValue));
            }
            if (!removed) continue;
            anyRemoved = true;
            Changes.Add(new BoardChange(BoardChange.Kinds.Reindexed, a, -1));
        }
        return anyRemoved;
    }

    /// The first brick past the top value in a column is spent; the rest of that column is not
    /// looked at. Remembers the largest value seen.
    bool Overflow()
    {
        var max = 0;
        var turned = false;
        for (var a = 0; a < ColumnCount; a++)
        {
            for (var r = 0; r < _length[a]; r++)
            {
                ref var cell = ref _cells[a][r];
                if (cell.Value > max) max = cell.Value;
                if (cell.Value <= MaxValue) continue;
                cell.Value = -1;
                Changes.Add(new BoardChange(BoardChange.Kinds.Spent, a, r, -1));
                turned = true;
                break;
            }
        }
        Largest = max;
        return turned;
    }

    /// Every brick with an equal neighbour is a candidate, its count the number of such neighbours.
    void Search()
    {
        _candidates.Clear();
        for (var a = 0; a < ColumnCount; a++)
        {
            for (var r = 0; r < _length[a]; r++)
            {
                ref var cell = ref _cells[a][r];
                var v = cell.Value;
                if (v <= 0) continue;
                var n = 0;
                if (Value(a, r + 1) == v) n++;
                if (Value(a, r - 1) == v) n++;
                if (Value(a - 1, r) == v) n++;
                if (Value(a + 1, r) == v) n++;
                if (n == 0) continue;
                cell.Count = n;
                _candidates.Add((a, r));
            }
        }
    }

    void MergePass(int lastShot)
    {
        for (var a = 0; a < ColumnCount; a++)
        {
            for (var r = 0; r < _length[a]; r++)
            {
                ref var cell = ref _cells[a][r];
                var v = cell.Value;
                var k = cell.Count;
                // the strongest equal neighbour; of equal counts the later one in this order wins
                var best = 0;
                var dir = 0;
                Partner(a - 1, r, 1, v, ref best, ref dir);
                Partner(a + 1, r, 2, v, ref best, ref dir);
                Partner(a, r + 1, 4, v, ref best, ref dir);
                Partner(a, r - 1, 3, v, ref best, ref dir);

                bool centre;
                if (k > best) centre = true;
                else if (k < best) centre = false;
                else if (k == 0) continue;
                // a tie: the upper brick stays, and of two side by side the one nearer the last shot
                else centre = dir == 4 || (dir == 2 && a >= lastShot) || (dir == 1 && a <= lastShot);

                if (!centre)
                {
                    cell.Gone = true;
                    Changes.Add(new BoardChange(BoardChange.Kinds.Slide, a, r, v, k, dir));
                    continue;
                }
                if (best >= 2) ExtendChain(a, r);
                Changes.Add(new BoardChange(BoardChange.Kinds.Combine, a, r, v, cell.Count));
            }
        }
    }

    void Partner(int column, int row, int direction, int v, ref int best, ref int dir)
    {
        if (!Has(column, row) || v < 1) return;
        ref var n = ref _cells[column][row];
        if (n.Value != v || n.Count < best) return;
        dir = direction;
        best = Math.Max(best, n.Count);
    }

    /// Grows the centre's count along equal neighbours that are themselves part of a group. Each
    /// candidate counts once per centre, so a closed ring of four ends.
    void ExtendChain(int column, int row)
    {
        _stamp++;
        _cells[column][row].Seen = _stamp;
        Extend(column, row, column, row, -1, -1);
    }

    void Extend(int centreColumn, int centreRow, int column, int row, int prevColumn, int prevRow)
    {
        var v = _cells[column][row].Value;
        for (var i = 0; i < _candidates.Count; i++)
        {
            var (xa, xr) = _candidates[i];
            if ((xa == column && xr == row) || (xa == prevColumn && xr == prevRow)) continue;
            ref var x = ref _cells[xa][xr];
            if (x.Count < 2 || x.Value != v || v <= 0) continue;
            var adjacent = (xa == column && Math.Abs(xr - row) == 1) || (xr == row && Math.Abs(xa - column) == 1);
            if (!adjacent || x.Seen == _stamp) continue;
            x.Seen = _stamp;
            _cells[centreColumn][centreRow].Count++;
            Extend(centreColumn, centreRow, xa, xr, column, row);
        }
    }

    // ---- clears -----------------------------------------------------------------------------------

    /// The bonus clear: every brick with a positive value leaves, bottom to top; spent bricks stay.
    public void ClearForBonus()
    {
        Changes.Clear();
        for (var a = 0; a < ColumnCount; a++)
            for (var r = _length[a] - 1; r >= 0; r--)
            {
                if (_cells[a][r].Value <= 0) continue;
                RemoveAt(a, r);
                Changes.Add(new BoardChange(BoardChange.Kinds.Cleared, a, r));
            }
    }

    /// A continue: every column keeps only its top rows, the others leave from the bottom up.
    public void KeepTop(int rows)
    {
        Changes.Clear();
        for (var a = 0; a < ColumnCount; a++)
            for (var r = _length[a] - 1; r >= rows; r--)
            {
                RemoveAt(a, r);
                Changes.Add(new BoardChange(BoardChange.Kinds.Cleared, a, r));
            }
    }

    /// A column with room for the board coin, drawn uniformly and drawn again while the column is
    /// too full; -1 when every column is too full this time.
    public int CoinColumn(Random random)
    {
        var any = false;
        for (var a = 0; a < ColumnCount; a++) if (_length[a] <= CoinRoomRows) any = true;
        if (!any) return -1;
        int column;
        do column = random.Next(0, ColumnCount);
        while (_length[column] > CoinRoomRows);
        return column;
    }
}
