/*
 * Resolves which ad manager a decorating object forwards to. On awake, an object assigned in the
 * scene is kept; otherwise one is looked up by the class name the subclass gives. `ad` then
 * searches that object's components, keeps the first match for later calls, and falls back to the
 * singleton manager when no live object or match exists.
 */
using Quillbrook.Engine;
using Quillbrook.Common;

namespace Quillbrook.Ads;

/// Base of the kit objects that sit in front of an ad manager: finds the manager they decorate.
public abstract class AdNetworkSelectorExtensionBase<T> : SingletonMono<T> where T : AdNetworkSelectorExtensionBase<T>
{
    public SceneObject? managerToUse;
    IAdnetworksManager? _managerToUse;

    protected abstract string _typeTargetManager { get; }

    protected override void AwakeSingleton() => _CheckManagerToUse();

    protected static void _CheckManagerToUse()
    {
        var found = Scene.Current.FindObjectOfType<T>(includeInactive: true);
        if (found == null) return;
        if (found.managerToUse == null) found._FindManagerToUse();
        found.Enabled = true;
    }

    protected void _FindManagerToUse()
    {
        if (managerToUse == null)
        {
            var target = AdNetworksHelper.FindGameObjectOfType(_typeTargetManager);
            if (target != null) managerToUse = target;
        }
        Enabled = true;
    }

    public IAdnetworksManager ad
    {
        get
        {
            if (managerToUse != null && !managerToUse.IsDestroyed)
            {
                if (_managerToUse != null) return _managerToUse;
                // Skipping itself matters when the decorator sits on the same object as its
                // target: returning itself would make each forwarded call loop.
                foreach (var c in managerToUse.Components)
                    if (c is IAdnetworksManager m && !ReferenceEquals(m, this)) { _managerToUse = m; return m; }
                Log.Error("### YOU ASSIGNED WRONG IAdnetworksManager to " + SceneObject.Name + " !!!");
            }
            return AdNetworksManager.instance!;
        }
    }
}
