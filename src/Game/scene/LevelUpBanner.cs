using Quillbrook.Engine;
using Quillbrook.Engine.Tweening;
using Quillbrook.Engine.UI;
using Quillbrook.UI;

namespace Quillbrook.Authoring;

/// Lets the speed-up notice come and go by itself: its pulse only counts its seconds and then
/// stands still, so this fades the notice in when it shows and out once the pulse has run its
/// time. The board going away (pause, home) ends the notice at once.
public sealed class LevelUpBanner : Behaviour
{
    public const float FadeTime = 0.25f;

    TextTweener? _pulse;
    CanvasGroup? _group;
    bool _leaving;

    protected override void Awake()
    {
        _pulse = GetComponent<TextTweener>();
        _group = GetComponent<CanvasGroup>();
    }

    protected override void OnEnable() => FadeIn();

    protected override void Update()
    {
        if (_pulse == null || _group == null) return;
        var over = _pulse.m_Time >= 0 && _pulse.m_Timer >= _pulse.m_Time;
        // shown again while it was leaving: it stays
        if (_leaving && !over && _pulse.m_Play)
        {
            FadeIn();
            return;
        }
        if (_leaving || !over) return;
        _leaving = true;
        _group.KillTweens(false);
        _group.FadeTo(0f, FadeTime).SetEase(Ease.InQuad).OnComplete(_pulse.Init);
    }

    protected override void OnDisable()
    {
        _group?.KillTweens(false);
        // hidden with the board: a stale notice must not come back with the next game
        if (_pulse != null && SceneObject.ActiveSelf) _pulse.Init();
    }

    void FadeIn()
    {
        _leaving = false;
        if (_group == null) return;
        _group.KillTweens(false);
        _group.Alpha = 0f;
        _group.FadeTo(1f, FadeTime).SetEase(Ease.OutQuad);
    }
}
