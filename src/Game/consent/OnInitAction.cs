namespace Quillbrook.Consent;

/// A reaction set in the scene: runs when the fetched value of the key equals `valueCheck`.
public class OnInitAction
{
    public string key = "";
    public string valueCheck = "";
    public Action? action;
}
