/*
 * Guides the player through tutorial shots and explanation pages laid over the game. Play shows
 * the pulsing finger, ShowLevelOneCourse adds the three-step tour to it, and ShowResult runs the
 * page chosen by id. A page either waits for OnclickKnow, which restores the layout and returns
 * the board to play, or cleans up by itself and leaves the finger up for a guided shot. m_Play is
 * set while the tutorial is running: it blocks a second Play or ShowResult and lets Update move
 * the finger. Copies live as children of m_Bg until ClearCopies destroys them.
 */
using System.Collections;
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.Particles;
using Quillbrook.Engine.Tweening;
using Quillbrook.Engine.UI;
using Quillbrook.Data;
using Quillbrook.Gameplay;

namespace Quillbrook.UI;

/// The tutorial panel: a pulsing finger under the column to shoot, the level-1 tour of the mission
/// HUD, the explanation pages of levels 3 and 5 and the confirmation that ends a level tutorial.
/// Explained HUD parts are copied onto a dark layer where the real ones stand.
public class Course : GameShow
{
    public SceneObject? m_Finger;
    public SceneObject? m_Margin;
    public SceneObject? m_Bg;
    public ParticleEmitter? m_effect;
    public Transform? trargeRoot;
    public SceneObject? m_HelpArrows;
    public SceneObject? m_TargetArrows;
    public SceneObject? m_TimeArrows;
    public SceneObject? m_TargetTemplate;
    public SceneObject? m_TimeTemplate;
    public SceneObject? m_HelpTemplate;
    public SceneObject? m_GridTemplate;
    public Text? m_TargetText;
    public Text? m_HelpText;
    public Text? m_TimeText;
    public SceneObject? m_onclick;
    public float m_MinValue = 1f;
    public float m_MaxValue = 1f;
    public float m_ChangeValue = 1f;
    public float m_Value = 1f;
    public bool m_Play;
    /// The one line under the finger in the first classic game.
    public SceneObject? m_DragHint;

    /// <summary>
    /// Seconds for one pass of a fade. The waits in the routines are two passes long, 2 × 0.9 = 1.8
    /// and 2 × 1.75 = 3.5, so a changed value needs its wait changed too.
    /// </summary>
    const float ArrowFade = 0.9f;
    const float PageFade = 1.75f;

    public override void Init()
    {
        base.Init();
        m_Play = false;
    }

    public void Play()
    {
        if (m_Play) return;
        Open(null, 0);
        m_Bg?.SetActive(false);
        m_Finger?.SetActive(true);
        m_DragHint?.SetActive(GameDataManager.Instance.m_GameMode == 0 && !GameDataManager.Instance.m_Course);
        m_Play = true;
    }

    public void Stop()
    {
        Close(null, 0);
        m_Play = false;
    }

    public void ShowResult(int id)
    {
        if (m_Play) return;
        Open(null, 0);
        StartRoutine(CompleteCourse(id));
    }

    public void ShowLevelOneCourse()
    {
        // Play returns early if the tutorial is already up, but the tour starts either way and
        // then hides the finger and hint that Play showed.
        Play();
        StartRoutine(showHelpTip());
    }

    IEnumerator showHelpTip()
    {
        m_Bg?.SetActive(true);
        m_Finger?.SetActive(false);
        m_DragHint?.SetActive(false);
        Copy(m_TargetTemplate);
        yield return Explain(m_TargetText, m_TargetArrows);
        Copy(m_TimeTemplate);
        yield return Explain(m_TimeText, m_TimeArrows);
        var help = Copy(m_HelpTemplate);
        // The copy brings the real buttons' components with it, so they are disabled to keep the
        // explained picture from reacting to presses.
        foreach (var b in help?.GetComponentsInChildren<Button>(true) ?? []) b.Interactable = false;
        yield return Explain(m_HelpText, m_HelpArrows);
        if (m_Bg != null)
            foreach (var c in m_Bg.Transform.Children) c.SceneObject.SetActive(true);
        // The tour ends by offering the confirmation; the copies stay on the layer until
        // OnclickKnow clears them.
        m_onclick?.SetActive(true);
        yield return Wait.Seconds(1f);
    }

    // one tour step: the text and its arrows, the arrows fading in and out twice, then away
    IEnumerator Explain(Text? text, SceneObject? arrows)
    {
        text?.SceneObject.SetActive(true);
        if (arrows != null)
        {
            arrows.SetActive(true);
            Fade(arrows, 0f, 1f, ArrowFade, loops: 2);
        }
        yield return Wait.Seconds(1.8f);
        arrows?.SetActive(false);
        text?.SceneObject.SetActive(false);
    }

    IEnumerator CompleteCourse(int id)
    {
        m_Play = true;
        m_Finger?.SetActive(false);
        m_DragHint?.SetActive(false);
        m_Bg?.SetActive(true);
        m_TargetArrows?.SetActive(true);
        Copy(m_TargetTemplate);
        m_TargetText?.SceneObject.SetActive(true);
        if (m_TargetText != null) m_TargetText.Alpha = 0f;
        // Zero seconds starts no tween: it stops earlier ones and sets the arrows to alpha 0, as
        // they were activated above before their fade begins.
        if (m_TargetArrows != null) Fade(m_TargetArrows, 0f, 0f, 0f, 0);
        var loops = 0;
        switch (id)
        {
            case 4:
                // Moves the finger one brick width to the right; it keeps that place for the
                // guided shot, and OnclickKnow sets it back to zero.
                if (m_Finger != null) m_Finger.Transform.LocalPosition = new Vector3(GameConstant.BrickSize, 0, 0);
                loops = 2;
                break;
            case 3:
                SetText("MUSTEXIST");
                break;
            case 5:
                // These two offsets make room for the grid; OnclickKnow undoes them, so a new
                // offset here needs its reset there.
                if (trargeRoot != null) trargeRoot.LocalPosition = new Vector3(40, -100, 0);
                if (m_TargetText != null) m_TargetText.Transform.LocalPosition = new Vector3(-30, 200, 0);
                Copy(m_GridTemplate);
                CopyMarkers();
                SetText("MUSTPOS");
                break;
            default:
                SetText("TARGET");
                loops = 2;
                break;
        }
        // With loops 2 the text rises for 1 s, stays opaque for 1.5 s and falls for 1 s, filling
        // the 3.5 s wait. With loops 0, on pages 3 and 5, it stays opaque until the player
        // confirms.
        if (m_TargetText != null) Fade(m_TargetText.SceneObject, 0f, PageFade, PageFade, loops);
        if (m_TargetArrows != null) Fade(m_TargetArrows, 0f, PageFade, PageFade, loops);
        if (m_effect != null && m_TargetTemplate != null)
        {
            m_effect.Transform.Position = m_TargetTemplate.Transform.Position;
            m_effect.SceneObject.SetActive(true);
            m_effect.Play();
        }
        yield return Wait.Seconds(3.5f);
        if (m_effect != null)
        {
            m_effect.Stop();
            m_effect.SceneObject.SetActive(false);
        }
        // Pages 3 and 5 stop with the layer, the copies and m_Play still in place, and OnclickKnow
        // finishes them. Other ids go on to clear the layer and bring back the finger, with the
        // panel left open: GameManager lets a shot through while this is the one open window.
        if (id is 3 or 5)
        {
            m_onclick?.SetActive(true);
            yield break;
        }
        ClearCopies();
        m_TargetText?.SceneObject.SetActive(false);
        m_TargetArrows?.SetActive(false);
        m_Finger?.SetActive(true);
        m_Bg?.SetActive(false);
        GamePlayManager.Instance.GameStateToLevelCourse();
    }

    void SetText(string key)
    {
        // The label holds a line break as a backslash followed by n, which is turned into a real
        // one here.
        if (m_TargetText != null) m_TargetText.Value = Localization.instance.GetLable(key).Replace("\\n", "\n");
    }

    /// The confirmation: everything back in its place, the panel closed, the level tutorial done.
    public void OnclickKnow()
    {
        if (m_Finger != null)
        {
            m_Finger.Transform.LocalPosition = Vector3.Zero;
            m_Finger.SetActive(true);
        }
        m_Bg?.SetActive(false);
        ClearCopies();
        m_onclick?.SetActive(false);
        m_TargetText?.SceneObject.SetActive(false);
        m_TargetArrows?.SetActive(false);
        if (m_TargetText != null) m_TargetText.Transform.LocalPosition = new Vector3(0, 200, 0);
        if (trargeRoot != null) trargeRoot.LocalPosition = Vector3.Zero;
        Close(null, 0);
        m_Play = false;
        GameDataManager.Instance.SetLevelCourse();
        GamePlayManager.Instance.GameStateToHandle();
    }

    /// A copy of a HUD part on the dark layer, where the part itself stands.
    SceneObject? Copy(SceneObject? template)
    {
        if (template == null || m_Bg == null) return null;
        var copy = Component.Instantiate(template, m_Bg.Transform);
        copy.Transform.Position = template.Transform.Position;
        copy.SetActive(true);
        return copy;
    }

    // the target cells of a position mission, lit on the dark layer too
    void CopyMarkers()
    {
        // Markers are built from new objects that take just the sprite, colour, size and position,
        // so none of a site's behaviour comes along, and they ignore the pointer. HasInstance is
        // asked first because without a factory there are no sites to copy.
        if (!SiteFactoryManager.HasInstance || m_Bg == null) return;
        foreach (var site in SiteFactoryManager.Instance.m_SiteList)
        {
            if (site.IsDestroyed) continue;
            var o = new SceneObject("Marker", m_Bg.Transform);
            var source = site.GetComponent<Image>();
            var img = o.AddComponent<Image>();
            img.Sprite = source?.Sprite;
            img.Color = source?.Color ?? Color.White;
            img.RaycastTarget = false;
            o.Transform.SizeDelta = site.Transform.SizeDelta;
            o.Transform.Position = site.Transform.Position;
        }
    }

    void ClearCopies()
    {
        // Walks a snapshot of the children, since destroying them may change the list. Anything
        // placed permanently under m_Bg would be destroyed as well.
        if (m_Bg == null) return;
        // the layer's own picture sits on it; every child is a copy
        foreach (var c in m_Bg.Transform.Children.ToList()) c.SceneObject.Destroy();
    }

    static void Fade(SceneObject o, float from, float to, float seconds, int loops)
    {
        foreach (var g in o.GetComponentsInChildren<Graphic>(true))
        {
            // Ends a fade still running on this graphic, so that two tweens do not write the same
            // alpha.
            g.KillTweens();
            g.Alpha = from;
            if (seconds <= 0f) continue;
            // a fade "towards 1.75" is fully opaque after 1 s of 1.75; the drawn alpha stops at 1
            var graphic = g;
            var t = Tweens.Value(from, to, seconds, v => graphic.Alpha = MathF.Min(1f, v)).SetEase(Ease.Linear).SetTarget(g);
            if (loops > 0) t.SetLoops(loops, LoopType.Yoyo);
        }
    }

    protected override void Update()
    {
        if (!m_Play || m_Finger == null) return;
        // The scale moves one step per Update, not by elapsed time. Abs sets the direction
        // outright, so a value still outside the range cannot flip back. With limits 1 and 1.5 and
        // step 0.25, 1.5 is drawn, then 1.75 turns the step negative and is still drawn, then 1.5
        // again; m_Margin shows above the midpoint 1.25.
        if (m_Value > m_MaxValue) m_ChangeValue = -System.Math.Abs(m_ChangeValue);
        else if (m_Value < m_MinValue) m_ChangeValue = System.Math.Abs(m_ChangeValue);
        m_Finger.Transform.LocalScale = new Vector3(m_Value);
        m_Margin?.SetActive(m_Value > (m_MinValue + m_MaxValue) * 0.5f);
        m_Value += m_ChangeValue;
    }
}
