using System.Diagnostics;
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Platform;
using Quillbrook.Ads;
using Quillbrook.Authoring;
using Quillbrook.Data;
using Quillbrook.Monetisation;
using Quillbrook.UI;

namespace Quillbrook.Tests.monetisation;

/// The whole game on the headless host, on the home window, with a store that answers at once
/// (on its own threads still), the real advert kit and a data folder that may outlive it.
public sealed class ShopRig : IDisposable
{
    readonly IDisposable _capture;

    public HeadlessHost Host { get; }
    public AdNetworksManager Ads => Tests.ads.Adverts.Manager;
    readonly List<string> _logs = new();

    /// settings: keys over the fast store's defaults ("purchase.coin2" = "" and the like).
    public ShopRig(string? dataDir = null, params (string key, string value)[] settings)
    {
        Host = new HeadlessHost(dataDir: dataDir, seed: 5);
        _capture = Log.Capture((_, line) => { lock (_logs) _logs.Add(line); });
        var values = new Dictionary<string, string>
        {
            ["purchase.init_seconds"] = "0",
            ["purchase.seconds"] = "0",
            ["store.listing_host"] = "127.0.0.1",
        };
        foreach (var (k, v) in settings) values[k] = v;
        GameEntry.BuildScene(Host.Scene, new GameSettings(values));
        Assert.True(Host.StepUntil(() => UI.IsUIState(EUIWindow.Home) && !UI.m_Home!.Tweener), "the home window never opened");
    }

    public GameUIManager UI => GameUIManager.Instance;
    public GameDataManager Data => GameDataManager.Instance;
    public PurchaserManager Purchaser => PurchaserManager.Instance;
    public StorePanel Store => UI.m_Store!;
    public PurchasePanel Shop => UI.m_Purchase!;
    public StoreDialog Dialog => UI.m_StoreDialog!;

    public List<string> Logs { get { lock (_logs) return new(_logs); } }
    public int Count(string part) => Logs.Count(l => l.Contains(part, StringComparison.Ordinal));

    /// Frames until the condition holds, waiting for the store's threads between them.
    public void Until(Func<bool> condition, string what, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "never: " + what);
            Host.Step();
            Thread.Sleep(1);
        }
    }

    public void Initialised() => Until(() => Purchaser.IsInitialized, "the store initialised");

    /// Runs until no window (the store's dialog included) is in a transition.
    public void Settle() =>
        Assert.True(Host.StepUntil(() => !Host.Scene.FindObjectsOfType<GameShow>(true).Any(w => w.Tweener), 600), "a window never finished its transition");

    /// Presses a button through the pointer where it is on the canvas.
    public void Press(SceneObject? button)
    {
        Assert.NotNull(button);
        Assert.True(button!.ActiveInHierarchy, $"{button.Name} is not on screen");
        var p = button.Transform.Position;
        Host.Tap(new Vector2(p.X, p.Y));
    }

    public void Press(Component under, string name)
    {
        var b = under.GetComponentsInChildren<Button>(includeInactive: true).FirstOrDefault(x => x.SceneObject.Name == name);
        Assert.True(b != null, $"{under.SceneObject.Name} has no button {name}");
        Press(b!.SceneObject);
    }

    public void OpenShop()
    {
        UI.OpenPurchasePanel(null, 0);
        Settle();
    }

    public void OpenStore()
    {
        UI.OpenStorePanel(null, 0);
        Settle();
    }

    /// Presses an offer of the coin shop (0-2 the packs, 3 the ad removal).
    public void PressOffer(int offer) => Press(Shop.m_OfferButtons[offer].SceneObject);

    /// Waits for the store's dialog and answers it with its button.
    public void Answer(bool confirm)
    {
        Until(() => Dialog.IsAsking && !Dialog.Tweener, "the store's dialog asked");
        Press(Dialog, confirm ? "Confirm" : "Cancel");
        Settle();
    }

    public PreferenceStore OnDisk()
    {
        // a save made on the worker is on disk once its write has finished
        Host.Scene.Prefs.WaitForWrites();
        return new(Path.Combine(Host.DataDir, PreferenceStore.FileName));
    }

    public void Dispose()
    {
        _capture.Dispose();
        Host.Dispose();
    }
}
