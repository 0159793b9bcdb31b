using System.Numerics;
using Quillbrook.Authoring;
using Quillbrook.Authoring.Popups;
using Quillbrook.Consent;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Platform;
using Quillbrook.Services;

namespace Quillbrook.Tests.services;

/// The whole game on the headless host with its UTC clock under the test's hand: it runs with the
/// scene's real time from a fixed date, plus whatever the test adds. Remote defaults given to the
/// constructor are registered before the kit registers its own, so they are the values it reads.
public sealed class PopupRig : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc);

    readonly IDisposable _capture;
    readonly List<string> _logs = new();
    public HeadlessHost Host { get; }
    public TimeSpan Offset;

    public PopupRig(Action<PreferenceStore>? prefs = null, params (string key, string value)[] remote)
    {
        Host = new HeadlessHost(seed: 5);
        var scene = Host.Scene;
        UtcClock.Of(scene).Use(() => Start + TimeSpan.FromSeconds(scene.Clock.RealTime) + Offset);
        _capture = Log.Capture((_, line) => { lock (_logs) _logs.Add(line); });
        prefs?.Invoke(scene.Prefs);
        GameEntry.BuildScene(scene);
        foreach (var (key, value) in remote) FirebaseRemoteConfigController.instance!.AddDefault(key, value);
        Host.Step();
    }

    public Scene Scene => Host.Scene;
    public MobileNativePopupsController Popups => Scene.Services.Get<MobileNativePopupsController>()!;
    public RateUsPopupController Rate => Scene.Services.Get<RateUsPopupController>()!;
    public NativeDialogView View => Scene.FindObjectOfType<NativeDialogView>(includeInactive: true)!;
    public NativeDialogs Dialogs => View.m_Dialogs!;
    public DialogContent? Shown => View.shown;
    public DateTime UtcNow => UtcClock.Of(Scene).Now;

    public List<string> Lines { get { lock (_logs) return _logs.ToList(); } }
    public int Count(string line) => Lines.Count(l => l == line);

    /// Presses a widget where the player sees it.
    public void Tap(Button b)
    {
        // a player presses what a frame has drawn
        Host.Step();
        Assert.True(b.SceneObject.ActiveInHierarchy, b.SceneObject.Name + " is not on screen");
        var p = b.Transform.Position;
        Host.Tap(new Vector2(p.X, p.Y));
    }

    public void Dispose()
    {
        _capture.Dispose();
        Host.Dispose();
    }
}
