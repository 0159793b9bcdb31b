namespace Quillbrook.Ads;

/// Holds the manager that initialised a unit.
public class CallerContainer
{
    public AdNetworksManager? caller;
}
