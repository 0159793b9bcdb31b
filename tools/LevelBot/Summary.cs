using System.Globalization;
using Quillbrook.UI;

namespace Quillbrook.Tools;

/// One level over its seeds: how often the bot won it cleanly and the median time it had left.
public sealed record LevelSummary(int Level, float TimeLimit, int Games, int Wins, int CleanWins, float MedianLeft, double MeanShots)
{
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "level {0,3}: {1}/{2} won, {3}/{2} without a continue, median {4,5:0.0} s of {5,3:0} s left, {6,5:0.0} shots",
        Level, Wins, Games, CleanWins, MedianLeft, TimeLimit, MeanShots);
}

public static class Summary
{
    /// Time left counts only for a game won without a continue: a loss, or a win a continue
    /// bought, had no time to spare.
    public static float Left(LevelBot.Result r) => r.Clean ? r.TimeLeft : 0f;

    public static List<LevelSummary> PerLevel(IEnumerable<LevelBot.Result> results) =>
        results.GroupBy(r => r.Level).OrderBy(g => g.Key).Select(g => new LevelSummary(
            g.Key, g.Max(r => r.TimeLimit), g.Count(), g.Count(r => r.Won), g.Count(r => r.Clean),
            Median(g.Select(Left)), g.Average(r => r.Shots))).ToList();

    static float Median(IEnumerable<float> values)
    {
        var v = values.OrderBy(x => x).ToList();
        if (v.Count == 0) return 0f;
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2f;
    }

    public static IEnumerable<string> Overall(List<LevelBot.Result> results, List<LevelSummary> levels)
    {
        var c = CultureInfo.InvariantCulture;
        foreach (var seed in results.GroupBy(r => r.Seed).OrderBy(g => g.Key))
            yield return string.Format(c, "seed {0}: {1}/{2} levels won, {3} without a continue",
                seed.Key, seed.Count(r => r.Won), seed.Count(), seed.Count(r => r.Clean));
        var never = levels.Where(l => l.CleanWins == 0).Select(l => l.Level).ToList();
        yield return never.Count == 0
            ? "every level was won without a continue for at least one seed"
            : "never won without a continue: " + string.Join(", ", never);
        // hardest: fewest clean wins, then least time left; easiest: most time left for its limit
        var hardest = levels.OrderBy(l => l.CleanWins).ThenBy(l => l.MedianLeft / l.TimeLimit).Take(5);
        var easiest = levels.OrderByDescending(l => l.CleanWins).ThenByDescending(l => l.MedianLeft / l.TimeLimit).Take(5);
        yield return "hardest: " + string.Join(", ", hardest.Select(Short));
        yield return "easiest: " + string.Join(", ", easiest.Select(Short));
        var stuck = results.Count(r => r.Stuck != null);
        if (stuck > 0) yield return $"{stuck} games never reached their results";

        string Short(LevelSummary l) => string.Format(c, "{0} ({1}/{2}, {3:0} of {4:0} s left)", l.Level, l.CleanWins, l.Games, l.MedianLeft, l.TimeLimit);
    }
}
