/*
 * Asks the player for two privacy decisions and reports them through one callback. ShowPanel
 * stores the callback, fills in the texts that GDPRConsent supplies and rebuilds the partner
 * links; Accept reads the toggles, invokes the callback and hides the window. The callback takes
 * advertising first and analytics second, and as both are bool, a swapped order would still
 * compile.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Consent;

namespace Quillbrook.UI;

/// The consent window: the publisher's texts, the analytics and advertising toggles, the links to
/// the partners' privacy policies and Accept, which hands both decisions back.
public class GDPRPanel : Behaviour
{
    public Toggle? _toggleAnalytics;
    public Toggle? _toggleAds;
    public Text? _textMain;
    public Text? _textAnalytics;
    public Text? _textAds;
    public Text? _textLinks;
    public Transform? _rectTransformParent;
    public GdprLinkButton? _buttonClickableTextPrefab;
    /// Height of one link line in the list (layout).
    public float lineHeight = 34f;
    Action<bool, bool>? _onConsent;
    readonly List<GdprLinkButton> _lines = new();

    public IReadOnlyList<GdprLinkButton> Lines => _lines;

    public void ShowPanel(Action<bool, bool> onConsent)
    {
        _onConsent = onConsent;
        SceneObject.SetActive(true);
        // A text that comes back null leaves the label as it was.
        if (GDPRConsent.GetString("main_text") is { } main && _textMain != null) _textMain.Value = main;
        if (GDPRConsent.GetString("analytics_text") is { } analytics && _textAnalytics != null) _textAnalytics.Value = analytics;
        if (GDPRConsent.GetString("ads_text") is { } ads && _textAds != null) _textAds.Value = ads;
        foreach (var old in _lines) old.SceneObject.Destroy();
        _lines.Clear();
        // Without links, prefab or parent the list stays empty, but the window is already open and
        // Accept still works.
        if (GDPRConsent.GetString("links_to_partners") is not { } links || _buttonClickableTextPrefab == null || _rectTransformParent == null) return;
        foreach (var piece in links.Split('\n'))
        {
            var line = Component.Instantiate(_buttonClickableTextPrefab, _rectTransformParent);
            line.Initilize(piece);
            // _lines.Count is read before the line is added, so rows of 34 are centred at -17,
            // -51, -85; three of them give a list height of 3 × 34 + 8 = 110.
            line.Transform.LocalPosition = new Vector3(0, -(_lines.Count + 0.5f) * lineHeight, 0);
            line.SceneObject.SetActive(true);
            _lines.Add(line);
        }
        var size = _rectTransformParent.SizeDelta;
        _rectTransformParent.SizeDelta = new Vector2(size.X, _lines.Count * lineHeight + 8);
    }

    public void Accept()
    {
        // A missing toggle counts as a refusal.
        var ads = _toggleAds?.IsOn ?? false;
        var analytics = _toggleAnalytics?.IsOn ?? false;
        _onConsent?.Invoke(ads, analytics);
        SceneObject.SetActive(false);
    }
}
