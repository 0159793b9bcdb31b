using Quillbrook.Engine;

namespace Quillbrook.Platform;

/// The desktop's advertising identifier: a random version-4 UUID made on the first request of an
/// install and kept in the game's preferences. It answers later, on the SDK worker, through one of
/// the two callbacks a phone's identifier plugin would call; the caller moves them to its main
/// thread. A test can make the first answers errors.
public sealed class AdvertisingIdSource
{
    public const string PrefsKey = "TESSEL_ADVERTISING_ID";

    readonly PreferenceStore _prefs;
    readonly SdkScheduler _worker;
    int _failures;

    public AdvertisingIdSource(PreferenceStore prefs, SdkScheduler worker)
    {
        _prefs = prefs;
        _worker = worker;
    }

    /// How long an answer takes, in seconds of the scene's clock.
    public double AnswerSeconds { get; set; } = 0.05;

    /// Test switch: that many requests answer with an error before one answers with the identifier.
    public int FailuresBeforeAnswer
    {
        get => Volatile.Read(ref _failures);
        set => Volatile.Write(ref _failures, Math.Max(0, value));
    }

    /// How many requests were made.
    public int Requests => Volatile.Read(ref _requests);
    int _requests;

    /// Asks for the identifier; exactly one of the callbacks runs, later, on the worker thread.
    public void GetGaid(string objectName, Action<string> submitGaid, Action<string> submitError)
    {
        Interlocked.Increment(ref _requests);
        _worker.After(AnswerSeconds, () =>
        {
            if (TryTakeFailure())
            {
                submitError("advertising identifier not available yet (for " + objectName + ")");
                return;
            }
            submitGaid(Identifier());
        });
    }

    bool TryTakeFailure()
    {
        while (true)
        {
            var n = Volatile.Read(ref _failures);
            if (n <= 0) return false;
            if (Interlocked.CompareExchange(ref _failures, n - 1, n) == n) return true;
        }
    }

    // the store locks its own slots; the lock here only keeps two first answers from making two ids
    readonly object _make = new();

    string Identifier()
    {
        lock (_make)
        {
            var kept = _prefs.GetString(PrefsKey, "");
            if (Guid.TryParse(kept, out var g) && g != Guid.Empty) return g.ToString("D");
            var made = Guid.NewGuid().ToString("D");
            _prefs.SetString(PrefsKey, made);
            return made;
        }
    }
}
