/*
 * Command line entry point that plays every chosen level once per seed with the bot and reports
 * the outcome. Options are read first, and a bad one ends the run before any game starts. The
 * games then run in parallel, and their results are sorted before Summary turns them into lines
 * and Chart, if asked for, into a picture. The exit code is 0 for a good run, 1 for a
 * disappointing one and 2 for bad options.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Quillbrook;
using Quillbrook.Tools;
using Quillbrook.Gameplay;
using Quillbrook.UI;

// Plays a range of levels with the greedy shot chooser, every level once per seed, each game in a
// fresh headless game; prints a line per game, a line per level and a summary, and draws the time
// left per level as a chart.
var c = CultureInfo.InvariantCulture;
int first = 1, last = 100, seedFrom = 1, seedTo = 5, jobs = Environment.ProcessorCount;
string? chart = null;
var trace = false;
var settings = new LevelBot.Settings();
try
{
    for (var i = 0; i < args.Length; i++)
    {
        // Moves `i` on to the value, so the loop doesn't read it as an option. When nothing
        // follows, `i` is unchanged and the message names the option itself.
        string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
        switch (args[i])
        {
            case "--levels": (first, last) = Range(Next()); break;
            case "--seeds": (seedFrom, seedTo) = Range(Next()); break;
            case "--chart": chart = Next(); break;
            case "--think": settings.ThinkSeconds = float.Parse(Next(), c); break;
            case "--continues": settings.ContinuesAllowed = int.Parse(Next(), c); break;
            // Given as frames per second but kept as seconds per frame: 60 becomes 1/60.
            case "--frame": settings.PlayFrame = 1.0 / double.Parse(Next(), c); break;
            case "--jobs": jobs = Math.Max(1, int.Parse(Next(), c)); break;
            case "--trace": trace = true; break;
            case "--help":
                Console.WriteLine("""
                    usage: Quillbrook.LevelBot [options]
                      --levels A-B     levels to play (1-100)
                      --seeds A-B      seeds, one game per level and seed (1-5)
                      --chart FILE     draw the time left per level as a PNG
                      --think S        game seconds the bot looks at a settled board before a shot (1)
                      --continues N    continue offers it takes (2: all)
                      --frame FPS      frames per second while the board's rules run (60)
                      --jobs N         games played side by side (the processor count)
                      --trace          print the board, the shot and the chosen column before every shot
                    """);
                return 0;
            default: throw new ArgumentException($"unknown option {args[i]}");
        }
    }
    // Guarantees at least one game, which Chart.Draw relies on for its scales.
    if (first < 1 || last < first || seedTo < seedFrom) throw new ArgumentException("empty range");
}
catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
{
    Console.Error.WriteLine(e.Message + " (--help lists the options)");
    return 2;
}

var games = (from level in Enumerable.Range(first, last - first + 1)
             from seed in Enumerable.Range(seedFrom, seedTo - seedFrom + 1)
             select (level, seed)).ToList();
// Filled from several threads at once, hence the concurrent collection. It keeps no useful order,
// so the results are sorted by level and seed before printing.
var results = new ConcurrentBag<LevelBot.Result>();
var watch = Stopwatch.StartNew();
// Each traced game gets its own chooser, labelled with level and seed because lines from parallel
// games can mix. Without tracing, null is passed as the chooser.
Parallel.ForEach(games, new ParallelOptions { MaxDegreeOfParallelism = jobs },
    g => results.Add(LevelBot.Play(g.level, g.seed, settings, trace ? new TracingChooser($"level {g.level} seed {g.seed}") : null)));
watch.Stop();

var all = results.OrderBy(r => r.Level).ThenBy(r => r.Seed).ToList();
foreach (var r in all) Console.WriteLine(r);
Console.WriteLine();
var levels = Summary.PerLevel(all);
foreach (var l in levels) Console.WriteLine(l);
Console.WriteLine();
foreach (var line in Summary.Overall(all, levels)) Console.WriteLine(line);
Console.WriteLine(string.Format(c, "{0} games in {1:0.0} s on {2} jobs (think {3:0.##} s, {4} continues allowed)",
    all.Count, watch.Elapsed.TotalSeconds, jobs, settings.ThinkSeconds, settings.ContinuesAllowed));
if (chart != null)
{
    Chart.Draw(chart, all, levels);
    Console.WriteLine("chart: " + chart);
}
// Success needs a win without a continue on every level, by at least one seed, and no game marked
// as stuck. Losses by other seeds don't matter.
return levels.All(l => l.CleanWins > 0) && all.All(r => r.Stuck == null) ? 0 : 1;

// Both ends are inclusive: "3-9" gives (3, 9), and a single "7" gives (7, 7). Text that isn't a
// number throws FormatException, which the option parsing reports as a usage error.
static (int, int) Range(string text)
{
    var parts = text.Split('-');
    var a = int.Parse(parts[0], CultureInfo.InvariantCulture);
    var b = parts.Length > 1 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : a;
    return (a, b);
}
