using System.Globalization;
using Quillbrook.Engine;
using Quillbrook.Authoring;
using Quillbrook.Data;
using Quillbrook.Gameplay;

namespace Quillbrook.UI;

/// Plays level games headless, each in a fresh game launched on the headless host with a save
/// of a player who has bought the level mode, done the classic tutorial and the level tutorials
/// below the level, and opened every level up to it; a `LevelPlayer` then plays the level
/// through the pointer. The clock moves in long frames while only windows run and in the window's
/// frames while the board's rules do. One game a call; calls on several threads run side by side.
public static class LevelBot
{
    public sealed class Settings
    {
        /// Seconds of a frame while the board's rules run, as in the window.
        public double PlayFrame { get; set; } = 1.0 / 60.0;
        /// Seconds of a frame elsewhere: the longest step the game clock takes.
        public double WindowFrame { get; set; } = 1.0 / 3.0;
        public float ThinkSeconds { get; set; } = 1f;
        public int ContinuesAllowed { get; set; } = 2;
        /// Game seconds after which a game that never reached its results counts as stuck.
        public double MaxGameSeconds { get; set; } = 1800;
    }

    /// TimeLimit: the level's clock at the start; GuidedShots: the shots its tutorial's finger showed.
    public sealed record Result(int Level, int Seed, bool Won, float TimeLimit, float TimeUsed, float TimeLeft, int Shots, int GuidedShots,
        int Continues, string? Stuck)
    {
        /// Won without taking a continue.
        public bool Clean => Won && Continues == 0;

        public override string ToString()
        {
            var c = CultureInfo.InvariantCulture;
            var outcome = Stuck != null ? "stuck" : Won ? "won" : "lost";
            var line = string.Format(c, "level {0,3} seed {1}: {2,-5} {3,6:0.0} s used {4,6:0.0} s left {5,4} shots {6} continues",
                Level, Seed, outcome, TimeUsed, TimeLeft, Shots, Continues);
            return Stuck != null ? line + " (" + Stuck + ")" : line;
        }
    }

    public static Result Play(int level, int seed, Settings? settings = null, IShotChooser? chooser = null)
    {
        settings ??= new Settings();
        var dataDir = Path.Combine(Path.GetTempPath(), "quillbrook-bot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        string? firstError = null;
        try
        {
            WriteSave(dataDir, level);
            using var quiet = Log.Capture((lvl, line) => { if (lvl == LogLevel.Error) firstError ??= line; });
            // nothing is drawn: the draw list is built only for the player's presses and releases
            using var host = new HeadlessHost(dataDir: dataDir, seed: seed) { DrawListOnDemand = true };
            GameEntry.BuildScene(host.Scene);
            var player = new LevelPlayer(host.Scene, level, chooser)
            {
                ThinkSeconds = settings.ThinkSeconds,
                ContinuesAllowed = settings.ContinuesAllowed,
            };
            while (!player.Finished && host.Clock.Time < settings.MaxGameSeconds)
            {
                if (GameManager.Instance.ContentError is { } error) return Stuck(error);
                player.BeforeFrame();
                host.FrameTime = player.RulesRunning ? settings.PlayFrame : settings.WindowFrame;
                host.Step();
            }
            if (!player.Finished)
                return Stuck($"no result after {settings.MaxGameSeconds:0} s, board {GamePlayManager.Instance.State}" +
                             (firstError != null ? ", " + firstError : ""));
            return new Result(level, seed, player.Won, Limit(), player.TimeUsed, player.TimeLeft, player.Shots, player.GuidedShots, player.Continues, null);

            Result Stuck(string why) => new(level, seed, false, Limit(), 0, 0, player.Shots, player.GuidedShots, player.Continues, why);
            float Limit() => GameLevelManger.HasInstance ? GameLevelManger.Instance.CurOverTime : 0f;
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// The save of a player about to choose this level on the map: the map opens on its page.
    public static void WriteSave(string dataDir, int level)
    {
        var prefs = new PreferenceStore(Path.Combine(dataDir, PreferenceStore.FileName));
        prefs.SetInt(SavedKeys.Course.Key, 1);
        prefs.SetInt(SavedKeys.LevelUnlock.Key, level);
        prefs.SetInt(SavedKeys.GameLevel.Key, level);
        // the tutorials of the levels below are behind the player; this level's comes if it has one
        prefs.SetInt(SavedKeys.LevelCourse.Key, new[] { 0, 1, 3, 5 }.Last(t => t < level));
        // coins for the paid continues, and the adverts bought off so a continue needs no video
        prefs.SetInt(SavedKeys.Money.Key, 5000);
        prefs.SetInt(SavedKeys.Ad.Key, 0);
        prefs.Save();
    }
}
