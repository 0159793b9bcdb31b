using System.Collections;
using Quillbrook.Engine;
using Quillbrook.Common;
using Quillbrook.UI;

namespace Quillbrook.Data;

/// The skin catalogue: the skins with their prices, the sprite of a name in the skin in use (DAY
/// filling the gaps), and the game-over screenshot.
public sealed class ConfigeManager : MonoSingleton<ConfigeManager>
{
    public const string ScreenshotFile = "/Quillbrook-GameOver-Screen.png";

    /// The shipped catalogue from the skin sheet, in the order the store lists and the progress
    /// store visits skins; each entry carries its sheet row, which the store's cards show.
    public static List<SkinInfo> DefaultCatalogue() => SkinDataJson.ReadOrNone().Select(r => new SkinInfo(r)).ToList();

    public List<SkinInfo> m_ConfigList = DefaultCatalogue();
    public Dictionary<SkinType, SkinInfo> m_ConfigDic = new();
    public int success;
    public event Action? m_CallBack;
    public FrameImage? m_WinTexture;

    /// Raised when the bundle loader has read the skin in use and DAY; the flow controller
    /// re-applies the skin then.
    public event Action? BundlesLoaded;

    public List<SkinInfo> Config => m_ConfigList;

    /// The catalogue entry of a skin, or none.
    public SkinInfo? Skin(SkinType type) => m_ConfigList.FirstOrDefault(i => i.Type == type);
    public FrameImage? WinTexture => m_WinTexture;

    public override void Init()
    {
        foreach (var info in m_ConfigList)
            m_ConfigDic.TryAdd(info.Type, info);
    }

    /// The sprite of that name in the skin in use; none when that skin is not in the catalogue.
    public Sprite? GetSpriteByName(string name)
    {
        var use = GameDataManager.Instance.UseSkinType;
        if (!m_ConfigDic.TryGetValue(use, out var info)) return null;
        var sprite = info.GetSpriteByName(name);
        if (sprite == null && m_ConfigDic.TryGetValue(SkinType.DAY, out var day)) sprite = day.GetSpriteByName(name);
        return sprite;
    }

    public Sprite? GetValueIcon(int value) => GetSpriteByName(ValueName(value));

    // the names of the brick values (powers of two) made once: every shot and merge looks one up
    static readonly string[] PowerNames = Enumerable.Range(0, 31).Select(i => (1 << i).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    static string ValueName(int value) =>
        value > 0 && (value & (value - 1)) == 0 ? PowerNames[System.Numerics.BitOperations.Log2((uint)value)]
        : value == -1 ? "-1"
        : value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---- screenshot ------------------------------------------------------------------------------

    /// The file the screenshot is written to, or null when there is no data folder.
    public static string? ScreenshotPath()
    {
        var dir = Scene.CurrentOrNull?.App.PersistentDataPath;
        return string.IsNullOrEmpty(dir) ? null : dir + ScreenshotFile;
    }

    /// Takes the finished frame at the end of this frame, writes it to the screenshot file, then
    /// runs the callback.
    public void CaptureScreenshot(Action? callback)
    {
        if (callback != null) m_CallBack += callback;
        StartRoutine(MyCaptureScreenshot());
    }

    IEnumerator MyCaptureScreenshot()
    {
        yield return Wait.EndOfFrame;
        var frame = Scene.Current.ScreenCapture?.CaptureFrame();
        if (frame == null) Log.Warning("ConfigeManager: no frame to capture; the screenshot keeps the previous one");
        else
        {
            m_WinTexture = frame;
            WriteResultToLocal();
            StartRoutine(PaintAhead(frame));
        }
        var pending = m_CallBack;
        m_CallBack = null;
        pending?.Invoke();
    }

    // the results window shows the capture: it goes up to the GPU a moment after the capture,
    // once the window that follows it has opened, not in the frame the results window opens
    IEnumerator PaintAhead(FrameImage frame)
    {
        yield return Wait.RealSeconds(PaintAheadSeconds);
        if (ReferenceEquals(frame, m_WinTexture)) GameUIManager.Instance.m_GameOver?.PrepareWinTexture(frame);
    }

    const float PaintAheadSeconds = 0.5f;

    // writes run one at a time, in the order they were asked for
    static readonly object WriteGate = new();
    Task _writing = Task.CompletedTask;

    /// The last write of the screenshot file, for whoever needs it on disk (tests, the share sheet).
    public Task Writing => _writing;

    /// Writes the last screenshot as PNG, replacing the old file in one step. The encoding and
    /// the file work run on a worker thread: the game-over frame must not wait for them.
    public void WriteResultToLocal()
    {
        if (m_WinTexture == null) return;
        var path = ScreenshotPath();
        if (path == null)
        {
            // an empty data folder would put the file at the root of the disk
            Log.Warning("ConfigeManager: no data folder for the screenshot");
            return;
        }
        var frame = m_WinTexture;
        var before = _writing;
        _writing = Task.Run(async () =>
        {
            await before.ConfigureAwait(false);
            lock (WriteGate) WriteAtomically(frame, path);
        });
        Scene.CurrentOrNull?.TrackBackgroundWork(_writing);
    }

    static void WriteAtomically(FrameImage frame, string path)
    {
        var temp = path + ".tmp";
        try
        {
            File.WriteAllBytes(temp, frame.ToPng());
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning($"ConfigeManager: could not write the screenshot {path}: {e.Message}");
            try { File.Delete(temp); } catch (Exception) { }
        }
    }

    public bool IsABComplete() => true;

    // ---- skin loader -------------------------------------------------------------------------------

    /// Reads the sprites of the skin in use and of DAY from their skin folders, then raises
    /// BundlesLoaded. Nothing starts it at the moment: lookups find sprites on demand.
    public void Startload() => StartRoutine(LoadRoutine());

    IEnumerator LoadRoutine()
    {
        var done = false;
        loadAndUnload(GameDataManager.Instance.UseSkinType, () => done = true);
        yield return Wait.Until(() => done);
        done = false;
        loadAndUnload(SkinType.DAY, () => done = true);
        yield return Wait.Until(() => done);
        success = 1;
        BundlesLoaded?.Invoke();
    }

    public void LoadNewSkinAB(SkinType oldSkin, SkinType newSkin, Action? call)
    {
        if (oldSkin == newSkin)
        {
            call?.Invoke();
            return;
        }
        loadAndUnload(newSkin, call);
        if (oldSkin != SkinType.DAY && m_ConfigDic.TryGetValue(oldSkin, out var old)) old.ClearSprite();
    }

    /// The bundle file of a skin, as its sheet row names it (the bundle name of the same value).
    public string BundlePath(SkinType type)
    {
        var root = Scene.CurrentOrNull?.App.StreamingAssetsPath ?? "";
        var bundle = Skin(type)?.Data?.Bundle ?? ((Bundlename)(int)type).ToString();
        return root + "/AssetsBundle/Android/" + bundle + ".assetbundle";
    }

    void loadAndUnload(SkinType type, Action? call)
    {
        if (m_ConfigDic.TryGetValue(type, out var info) && !info.IsLoad())
        {
            // our skins are generated into the skin folders of the registry, which stand in for the bundle files
            var loader = ResourcesLoader.instance;
            if (loader != null)
                foreach (var sp in loader.LoadAll<Sprite>("UI/" + info.Name)) info.AddSprite(sp);
        }
        call?.Invoke();
    }
}
