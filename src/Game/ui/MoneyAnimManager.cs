/*
 * Animates coin gain labels through one shared routine, ShowMoney, which restarts a label from its
 * start position and chains its tweens. The public methods write the amount first and then choose
 * the label and its path: the home label while the home window is up, otherwise the general one.
 * With the default times a label takes three seconds: one of waiting, one of drifting and fading
 * in, one of fading out.
 */
using System.Globalization;
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.Tweening;
using Quillbrook.Engine.UI;
using Quillbrook.Common;

namespace Quillbrook.UI;

/// Floating "+n" coin labels: they wait a moment, drift and fade in, then fade out.
public class MoneyAnimManager : MonoSingleton<MoneyAnimManager>
{
    public static float DelayShowTime = 1f;

    public float Duration = 1f;
    public Vector3 startPos;
    public Vector3 endPos;
    public Vector3 allStartPos;
    public Vector3 allEndPos;
    public Vector3 homeStartPos = new(-220, 0, 0);
    public Vector3 homeEndPos = new(-180, 0, 0);
    public Ease inEase = Ease.OutQuart;
    public Ease outEase = Ease.InQuart;
    public Text? m_GetMoney;
    public Text? m_Money;
    public Text? m_HomeMoney;

    protected override void Awake()
    {
        base.Awake();
        m_Money?.SceneObject.SetActive(false);
        m_GetMoney?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The labels are switched off directly here, as the fade that would hide them at its end has
    /// just been killed.
    /// </summary>
    protected override void OnDisable()
    {
        foreach (var label in new[] { m_Money, m_GetMoney })
        {
            if (label == null) continue;
            label.KillTweens();
            label.Transform.KillTweens();
            label.SceneObject.SetActive(false);
        }
    }

    public void ShowAddMoney(int num)
    {
        if (GameUIManager.Instance.IsUIState(EUIWindow.Home))
        {
            SetPlus(m_HomeMoney, num);
            ShowMoney(m_HomeMoney, homeStartPos, homeEndPos);
            return;
        }
        SetPlus(m_Money, num);
        ShowMoney(m_Money, allStartPos, allEndPos);
    }

    /// <summary>
    /// Shows the same amount on two labels, each along its own path; num is not doubled here.
    /// </summary>
    public void ShowDoubleMoney(int num)
    {
        SetPlus(m_GetMoney, num);
        SetPlus(m_Money, num);
        ShowGetMoney(startPos, endPos);
        ShowMoney(m_Money, allStartPos, allEndPos);
    }

    public void ShowGetMoney(Vector3 start, Vector3 end) => ShowMoney(m_GetMoney, start, end);

    public void ShowMoney(Text? label, Vector3 start, Vector3 end)
    {
        if (label == null) return;
        var o = label.SceneObject;
        var t = label.Transform;
        // The fade runs on the label and the move on its transform, so both are cleared; a
        // leftover fade could otherwise hide the label in the middle of the new run.
        label.KillTweens();
        t.KillTweens();
        o.SetActive(true);
        t.LocalPosition = start;
        // the label takes the colour of the counter it sits on
        var parentText = t.Parent?.SceneObject.GetComponent<Text>();
        // Starts fully transparent, so the label is active but unseen during the delay. Without a
        // Text on the parent it keeps its own colour.
        label.Color = (parentText?.Color ?? label.Color).WithAlpha(0f);
        t.LocalMoveTo(end, Duration).SetDelay(DelayShowTime);
        // The fade-out is created only when the fade-in completes, so it needs no delay of its
        // own. Switching the object off is the last step.
        label.FadeTo(1f, Duration).SetEase(inEase).SetDelay(DelayShowTime).OnComplete(() =>
            label.FadeTo(0f, Duration).SetEase(outEase).OnComplete(() => o.SetActive(false)));
    }

    static void SetPlus(Text? t, int num)
    {
        if (t != null) t.Value = "+" + num.ToString(CultureInfo.InvariantCulture);
    }
}
