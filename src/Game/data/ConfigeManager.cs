using System.Collections;
using Quillbrook.Engine;

namespace Quillbrook;

/// The skin catalogue as the board needs it: sprites by name from the skin in use, falling back to
/// the DAY look, and the end-of-frame screen capture hook. No catalogue entries, prices or bundles
/// yet; the capture only waits for the end of the frame and hands over.
public class ConfigeManager : MonoSingleton<ConfigeManager>
{
    public Sprite? GetSpriteByName(string name)
    {
        var assets = Scene.Current.Assets;
        var skin = GameDataManager.Instance.UseSkinType;
        return assets.Get<Sprite>($"UI/{skin}/{name}") ?? assets.Get<Sprite>($"UI/{SkinType.DAY}/{name}");
    }

    public Sprite? GetValueIcon(int value) => GetSpriteByName(value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void CaptureScreenshot(Action? callback) => StartRoutine(MyCaptureScreenshot(callback));

    IEnumerator MyCaptureScreenshot(Action? callback)
    {
        yield return Wait.EndOfFrame;
        callback?.Invoke();
    }
}
