namespace Quillbrook.Consent;

/// A default remote value set in the scene.
public class FirebaseRemoteDefaultData
{
    public string key = "";
    public string value = "";
}
