using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.Tweening;
using Quillbrook.Engine.UI;
using Quillbrook.Data;

namespace Quillbrook.UI;

/// The animated window base. A window starts hidden in its hidden pose; opening jumps to that
/// pose, shows the window and tweens its entries into place; closing tweens them back out and
/// hides it. The completion runs when the longest entry (plus the extra delay) is over.
public class GameShow : Behaviour
{
    public float m_Dealy;
    public Vector3 m_Position;
    public List<ShowMoveObject> m_ShowList = new();
    public List<ShowAphlaObject> m_ShowAphlaList = new();
    public List<ShowScaleObject> m_ShowScaleList = new();
    public Ease m_inEase = Ease.OutQuad;
    public Ease m_outEase = Ease.InQuad;

    /// A transition is running.
    public bool Tweener { get; protected set; }
    /// The window is open: set when an opening starts, cleared when a closing starts.
    public bool UIState { get; protected set; }

    // each transition gets its own key; an overtaken transition still runs its completion, but
    // only the newest one decides when the window stops transitioning. Keys whose completion has
    // run are used again, so opening and closing a window allocates nothing.
    Transition _transition;
    readonly Stack<Transition> _spareTransitions = new(4);
    readonly List<Image> _images = new();
    readonly List<Text> _texts = new();
    Action? _hideWhenStillClosed;

    public GameShow()
    {
        // an opening overtaken by a closing needs two keys besides the first; made with the window
        _transition = new Transition(this);
        _spareTransitions.Push(new Transition(this));
        _spareTransitions.Push(new Transition(this));
    }

    sealed class Transition
    {
        readonly GameShow _window;
        public GameShow Window => _window;
        public Action? Completion;
        public readonly Action Finish;

        public Transition(GameShow window)
        {
            _window = window;
            Finish = Done;
        }

        void Done()
        {
            var completion = Completion;
            Completion = null;
            completion?.Invoke();
            if (ReferenceEquals(_window._transition, this)) _window.Tweener = false;
            // its entries end with it or were killed when a newer transition began; one still
            // running keeps the key from being used again
            if (!Tweens.IsTweening(this)) _window._spareTransitions.Push(this);
        }
    }
    bool _positionTaken;

    protected override void Awake()
    {
        _hideWhenStillClosed = HideWhenStillClosed;
        m_Position = Transform.LocalPosition;
        _positionTaken = true;
    }

    /// The hidden start state.
    public virtual void Init()
    {
        if (!_positionTaken) { m_Position = Transform.LocalPosition; _positionTaken = true; }
        Out();
        Hide();
    }

    /// Puts every entry into its hidden pose at once.
    public virtual void Out()
    {
        foreach (var e in m_ShowList)
            if (SceneObject.IsAlive(e.m_Object)) e.m_Object!.Transform.LocalPosition = e.m_EndValue;
        foreach (var e in m_ShowScaleList)
            if (SceneObject.IsAlive(e.m_Object)) e.m_Object!.Transform.LocalScale = e.m_EndScale;
        foreach (var e in m_ShowAphlaList)
        {
            if (!SceneObject.IsAlive(e.m_Object)) continue;
            CollectGraphics(e.m_Object!);
            foreach (var g in _images) g.Color = g.Color.WithAlpha(Mathf.Clamp01(e.m_EndColor.a));
            foreach (var g in _texts) g.Color = g.Color.WithAlpha(Mathf.Clamp01(e.m_EndColor.a));
        }
    }

    public virtual void FadeIn(Action? callBack)
    {
        if (Tweener && UIState) return;
        Tweener = true;
        UIState = true;
        Out();
        Show();
        RunTweens(opening: true, callBack);
    }

    public virtual void FadeOut(Action? callBack)
    {
        if (Tweener && !UIState) return;
        Tweener = true;
        // made once (in Awake), unless this is a copy that took its original's
        if (!ReferenceEquals(_hideWhenStillClosed?.Target, this)) _hideWhenStillClosed = HideWhenStillClosed;
        var completion = callBack + _hideWhenStillClosed;
        RunTweens(opening: false, completion);
        UIState = false;
    }

    // a closing overtaken by a new opening must not hide the window that opened meanwhile
    void HideWhenStillClosed()
    {
        if (!UIState) Hide();
    }

    public virtual void Show() => SceneObject.SetActive(true);

    public virtual void Hide() => SceneObject.SetActive(false);

    /// Hidden, but left marked open and transitioning until the next Close.
    public virtual void Hide(bool needRelease)
    {
        if (needRelease)
        {
            Tweener = true;
            UIState = true;
        }
        Hide();
    }

    public virtual void Open(Action? callBack, float dealy)
    {
        Refresh();
        m_Dealy = dealy;
        FadeIn(callBack);
    }

    public virtual void Close(Action? callBack, float dealy)
    {
        m_Dealy = dealy;
        FadeOut(callBack);
    }

    /// Windows fill in their texts here.
    public virtual void Refresh() { }

    public virtual void UnlockSkin(SkinType type)
    {
        if (UIState) Refresh();
    }

    /// Drops the entries whose object is gone.
    public void ClearConfig()
    {
        m_ShowList.RemoveAll(e => !SceneObject.IsAlive(e.m_Object));
        m_ShowAphlaList.RemoveAll(e => !SceneObject.IsAlive(e.m_Object));
        m_ShowScaleList.RemoveAll(e => !SceneObject.IsAlive(e.m_Object));
    }

    void RunTweens(bool opening, Action? completion)
    {
        // the entries of an overtaken transition stop where they are; the new ones take over from there
        Tweens.Kill(_transition);
        var key = SpareTransition();
        key.Completion = completion;
        _transition = key;

        var moveEase = opening ? m_inEase : m_outEase;
        var scaleEase = opening ? Ease.InOutBack : Ease.InBack;
        var total = 0f;
        foreach (var e in m_ShowList)
        {
            if (!SceneObject.IsAlive(e.m_Object)) continue;
            total = MathF.Max(total, e.m_Time + e.m_Delay);
            e.m_Object!.Transform.LocalMoveTo(opening ? e.m_StartValue : e.m_EndValue, e.m_Time)
                .SetEase(moveEase).SetDelay(e.m_Delay + m_Dealy).SetId(key).SetRecyclable();
        }
        foreach (var e in m_ShowAphlaList)
        {
            if (!SceneObject.IsAlive(e.m_Object)) continue;
            total = MathF.Max(total, e.m_Time + e.m_Delay);
            var alpha = opening ? e.m_StartColor.a : e.m_EndColor.a;
            CollectGraphics(e.m_Object!);
            foreach (var g in _images) g.FadeTo(alpha, e.m_Time).SetEase(moveEase).SetDelay(e.m_Delay + m_Dealy).SetId(key).SetRecyclable();
            foreach (var g in _texts) g.FadeTo(alpha, e.m_Time).SetEase(moveEase).SetDelay(e.m_Delay + m_Dealy).SetId(key).SetRecyclable();
        }
        foreach (var e in m_ShowScaleList)
        {
            if (!SceneObject.IsAlive(e.m_Object)) continue;
            total = MathF.Max(total, e.m_Time + e.m_Delay);
            e.m_Object!.Transform.ScaleTo(opening ? e.m_StartScale : e.m_EndScale, e.m_Time)
                .SetEase(scaleEase).SetDelay(e.m_Delay + m_Dealy).SetId(key).SetRecyclable();
        }
        Transform.LocalMoveTo(m_Position, total + m_Dealy).OnComplete(key.Finish).SetRecyclable();
    }

    Transition SpareTransition()
    {
        // a copy of a window may have been given its original's keys: those are not taken
        while (_spareTransitions.Count > 0)
        {
            var key = _spareTransitions.Pop();
            if (key.Window == this) return key;
        }
        return new Transition(this);
    }

    /// Active images first, then active texts, below an object.
    void CollectGraphics(SceneObject o)
    {
        o.GetComponentsInChildren(_images);
        o.GetComponentsInChildren(_texts);
    }
}
