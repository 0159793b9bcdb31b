using System.Collections;
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using EngineLog = Quillbrook.Engine.Log;
using Quillbrook.Authoring.Adverts;

namespace Quillbrook.Ads;

/// A dark strip across the screen edge where the banner sits, so the banner never floats over
/// the board. It follows the banner's visibility, or stays on when the manager says so.
public class BannerOverlay : Behaviour
{
    // under the banner's own canvas, above every window of the game
    public const int SortOrder = AdvertSceneBuilder.BannerSortOrder - 1;
    const float CheckEvery = 0.25f;
    // the banner keeps this much room to either side of it inside the strip
    const float Margin = 6f;

    public SceneObject? _panel;
    public float timer;

    /// The banner's height: 50 density-independent pixels. The canvas counts in those (one design
    /// unit each, 160 to the inch), so that is the height in canvas units.
    public static float BannerHeight => CanvasDpi / 3.2026143f;
    const float CanvasDpi = 160f;

    static AdNetworksManager? manager => AdNetworksManager.instance;

    protected override void Start() => StartRoutine(Build());

    IEnumerator Build()
    {
        yield return null;
        yield return null;
        while (manager is not { IsInitialized: true }) yield return null;
        SceneObject.Name = "[_] BannerOverlay";
        EngineLog.Info("BannerOVerlay");
        var canvas = new SceneObject("BannerOverlayCanvas", Transform);
        canvas.AddComponent<Canvas>().SortOrder = SortOrder;
        var strip = new SceneObject("ImageBannerOverlay", canvas.Transform);
        var image = strip.AddComponent<Image>();
        image.Color = new Color(0f, 0f, 0f, 0.7f);
        var top = manager?.GetBanner("")?.adPosition == BannerAdUnit.Position.Top;
        var t = strip.Transform;
        t.LocalScale = Vector3.One;
        t.AnchorMin = new Vector2(0f, top ? 1f : 0f);
        t.AnchorMax = new Vector2(1f, top ? 1f : 0f);
        t.Pivot = new Vector2(0.5f, top ? 1f : 0f);
        t.SizeDelta = new Vector2(0f, BannerHeight + 2 * Margin);
        t.AnchoredPosition = Vector2.Zero;
        _panel = canvas;
        Refresh();
    }

    protected override void Update()
    {
        if (_panel == null) return;
        timer += Time.deltaTime;
        if (timer < CheckEvery) return;
        timer = 0f;
        Refresh();
    }

    void Refresh()
    {
        var m = manager;
        if (_panel == null || m == null) return;
        var on = m.isShowBannerOverlayAlways || m.IsBannerShowing();
        if (_panel.ActiveSelf != on) _panel.SetActive(on);
    }
}
