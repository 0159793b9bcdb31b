/*
 * Pins down how UiEvent treats its listeners: they run in the order added, one that throws is
 * logged without stopping the rest, and additions or removals made during Invoke wait for the next
 * call. The tests leave a trace in a list or counter and compare it after invoking.
 */
using Quillbrook.Engine;
using Quillbrook.Engine.UI;

namespace Quillbrook.Tests.UI;

public class UiEventTests
{
    [Fact]
    public void Listeners_run_in_order_and_one_that_throws_does_not_stop_the_rest()
    {
        var logged = new List<string>();
        using (Log.Capture((_, line) => logged.Add(line)))
        {
            var calls = new List<string>();
            var e = new UiEvent<int>();
            e.AddListener(v => calls.Add($"a{v}"));
            e.AddListener(_ => throw new InvalidOperationException("boom"));
            e.AddListener(v => calls.Add($"c{v}"));

            e.Invoke(7);

            Assert.Equal(["a7", "c7"], calls);
            // The exception thrown by the middle listener ends up as the one captured line.
            Assert.Single(logged);
        }
    }

    [Fact]
    public void Changes_made_while_the_event_runs_apply_from_the_next_call()
    {
        var calls = new List<string>();
        var e = new UiEvent();
        Action? second = null;
        Action first = () =>
        {
            calls.Add("first");
            e.RemoveListener(second!);
            e.AddListener(() => calls.Add("late"));
        };
        second = () => calls.Add("second");
        e.AddListener(first);
        e.AddListener(second);

        e.Invoke();
        calls.Add("|");
        // Left in place, first would run again and register another late.
        e.RemoveListener(first);
        e.Invoke();

        Assert.Equal(["first", "second", "|", "late"], calls);
    }

    [Fact]
    public void Removing_takes_away_one_registration_of_the_listener()
    {
        var n = 0;
        var e = new UiEvent();
        Action hit = () => n++;
        e.AddListener(hit);
        e.AddListener(hit);
        // Two registrations minus one leaves one, so a single Invoke counts to 1; taking both away
        // would give 0.
        e.RemoveListener(hit);
        e.RemoveListener(() => n += 100); // never added: nothing happens

        e.Invoke();
        Assert.Equal(1, n);

        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(1, n);
        Assert.Equal(0, e.ListenerCount);
    }
}
