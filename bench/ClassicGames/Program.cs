using System.Diagnostics;
using System.Globalization;
using Quillbrook;
using Quillbrook.Engine;
using Quillbrook.Authoring;
using Quillbrook.Gameplay;
using Quillbrook.UI;

// Classic games played headless by the self-player in one process, start-up included, and how
// many times faster than real time they ran. Usage: Quillbrook.ClassicGames [GAMES] [SEED] [--scores]
// (--scores prints each game's score and shots; --draw-every-frame builds the draw list every frame,
// as the window does, to compare)
var perGame = args.Contains("--scores");
var everyFrame = args.Contains("--draw-every-frame");
args = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
var games = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 100;
var seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 7;

var wall = Stopwatch.StartNew();
Log.Sink = static (_, _) => { };
using var host = new HeadlessHost(seed: seed);
// nothing is drawn: the draw list is built only for the player's presses and releases
host.DrawListOnDemand = !everyFrame;
// a player past the tutorial and the first-shot hints, with the sound off
foreach (var key in new[] { "COURSE", "NEWGAMER", "FIRSTTOUCH", "C_PROCESSFIRSTSHOOT" }) host.Scene.Prefs.SetInt(key, 1);
host.Scene.Prefs.SetInt("AUDIO", 0);
GameEntry.BuildScene(host.Scene);
var player = new AutoPlayer(host.Scene);
long frames = 0;
// every finished game's score and shots, folded into one number: the same seed must give the same games
ulong digest = 14695981039346656037UL;
int lastShots = 0, lastGames = 0;
// the player counts games it started: one more than asked means the last one asked has ended
while (player.Games <= games)
{
    var score = GamePlayManager.Instance?.Score ?? 0;
    player.BeforeFrame();
    if (player.Games != lastGames)
    {
        if (lastGames > 0)
        {
            var shots = player.Shots - lastShots;
            digest = (digest ^ (ulong)(uint)score) * 1099511628211UL;
            digest = (digest ^ (ulong)(uint)shots) * 1099511628211UL;
            if (perGame) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"game {lastGames}: score {score}, shots {shots}"));
        }
        lastGames = player.Games;
        lastShots = player.Shots;
    }
    host.Step();
    frames++;
    if (frames % 360000 == 0)
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frames / 3600} min of play: game {player.Games}, shots {player.Shots}, score {GamePlayManager.Instance.Score}, {wall.Elapsed.TotalSeconds:0} s"));
    if (frames > 100_000_000) { Console.Error.WriteLine("the games never ended"); return 1; }
}
wall.Stop();
var played = frames * host.FrameTime;
var c = CultureInfo.InvariantCulture;
Console.WriteLine(string.Create(c, $"classic games {games}, shots {player.Shots}, frames {frames}, games digest {digest:x16}"));
Console.WriteLine(string.Create(c, $"game time {played:0} s, wall time {wall.Elapsed.TotalSeconds:0.00} s, {played / wall.Elapsed.TotalSeconds:0}x real time"));
return 0;
