namespace Quillbrook.PublisherServer;

/// <summary>
/// The armed faults, one slot per fault point. Settings arm them at start; the admin endpoint
/// (or a test holding the server in-process) changes them while the server runs.
/// </summary>
public sealed class FaultBoard
{
    public sealed record Armed(FaultKind Kind, int? Remaining, int DelayMs);

    private readonly Dictionary<string, Armed> _armed = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private readonly int _defaultDelayMs;

    public FaultBoard(int defaultDelayMs)
    {
        _defaultDelayMs = defaultDelayMs;
    }

    /// <summary>Arms (or with FaultKind.None disarms) the fault of one point.</summary>
    public void Set(string point, FaultKind kind, int? count = null, int? delayMs = null)
    {
        if (!FaultPoint.IsKnown(point))
            throw new ArgumentException($"unknown fault point \"{point}\"", nameof(point));
        if (Problem(count, delayMs) is { } problem)
            throw new ArgumentException(problem);
        lock (_gate)
        {
            if (kind == FaultKind.None)
                _armed.Remove(point);
            else
                _armed[point] = new Armed(kind, count, delayMs ?? _defaultDelayMs);
        }
    }

    public void Set(string point, FaultSetting setting) => Set(point, setting.Kind, setting.Count, setting.DelayMs);

    /// <summary>Why a fault with this count and delay cannot be armed, or null when it can.</summary>
    public static string? Problem(int? count, int? delayMs) =>
        count is < 1 ? "count must be at least 1"
        : delayMs is < 0 ? "delayMs must not be negative"
        : null;

    public void Clear(string point) => Set(point, FaultKind.None);

    public void ClearAll()
    {
        lock (_gate)
            _armed.Clear();
    }

    /// <summary>The fault that hits this request, if any; a counted fault uses up one of its hits.</summary>
    public Armed? Take(string point)
    {
        lock (_gate)
        {
            if (!_armed.TryGetValue(point, out var armed))
                return null;
            if (armed.Remaining is int left)
            {
                if (left <= 1)
                    _armed.Remove(point);
                else
                    _armed[point] = armed with { Remaining = left - 1 };
            }
            return armed;
        }
    }

    public IReadOnlyDictionary<string, Armed> Snapshot()
    {
        lock (_gate)
            return new Dictionary<string, Armed>(_armed);
    }
}
