using Quillbrook.Common;
using Quillbrook.Engine;

namespace Quillbrook.Ads;

/// Base of the links of the kit's initialisation chain: finds the next link, by the scene's
/// assignment or by the class name the link names; the ad manager when there is none.
public abstract class AdNetworkSelectorInitializerBase<T> : SingletonMono<T> where T : AdNetworkSelectorInitializerBase<T>
{
    public SceneObject? managerToUse;
    IAdnetworksInitializer? _managerToUse;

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

    public IAdnetworksInitializer? ad
    {
        get
        {
            if (managerToUse != null && !managerToUse.IsDestroyed)
            {
                if (_managerToUse != null) return _managerToUse;
                foreach (var c in managerToUse.Components)
                    if (c is IAdnetworksInitializer m && !ReferenceEquals(m, this)) { _managerToUse = m; return m; }
                Log.Error("### YOU ASSIGNED WRONG IAdnetworksInitializer to " + SceneObject.Name + " !!!");
            }
            return AdNetworksManager.instance;
        }
    }
}
