using Quillbrook.Authoring.Windows;
using Quillbrook.Engine;
using Quillbrook.Monetisation;
using Quillbrook.Services;

namespace Quillbrook.Authoring.Popups;

/// Places the device services of the kit group that show dialogs: the popup queue over the
/// window's dialog layer, with the game's store page for the rate dialog, and the rate prompt.
public static class PopupsSceneBuilder
{
    public static void Build(Scene scene, WindowStyle style)
    {
        var dialogs = NativeDialogSceneBuilder.Build(scene, style);
        var popups = new SceneObject(nameof(MobileNativePopupsController));
        popups.SetActive(false);
        var queue = popups.AddComponent<MobileNativePopupsController>();
        queue.dialogs = dialogs;
        queue.storePage = scene.FindObjectOfType<GAEvent>(includeInactive: true)?.ListingAddress() ?? "";
        popups.SetActive(true);

        var rate = new SceneObject(nameof(RateUsPopupController));
        rate.SetActive(false);
        rate.AddComponent<RateUsPopupController>();
        rate.SetActive(true);
    }
}
