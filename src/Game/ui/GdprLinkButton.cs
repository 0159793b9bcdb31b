using Quillbrook.Engine;
using Quillbrook.Engine.UI;

namespace Quillbrook.UI;

/// One line of the consent window's links list. A line that is a web address opens in the system
/// browser when pressed; any other line is only text.
public class GdprLinkButton : Behaviour
{
    public bool isLink;
    public Text? t;

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(OnClick);

    public void Initilize(string text)
    {
        if (t != null) t.Value = text;
    }

    public void OnClick()
    {
        if (!isLink || t == null) return;
        if (WebAddress(t.Value) is not { } url) return;
        (SceneObject.Scene ?? Scene.Current).App.OpenUrl(url);
    }

    /// The line as an absolute http or https address, trimmed of white space and carriage returns;
    /// none for anything else, so a crafted line never reaches the system as a command.
    public static string? WebAddress(string? line)
    {
        var s = (line ?? "").Trim();
        if (s.Length == 0) return null;
        foreach (var c in s)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return null;
        if (!Uri.TryCreate(s, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host)) return null;
        return s;
    }
}
