using Quillbrook.Engine;
using Quillbrook.Engine.Tweening;
using Quillbrook.Engine.UI;

namespace Quillbrook;

/// The window manager as far as the board needs it. There are no windows yet: the continue offer
/// and the results show one plain line on the board (which counts as an open window, so the board
/// ignores touches meanwhile), the achievement window is a banner that fades, and the tutorial
/// finger is a pulsing marker over the middle column.
public class GameUIManager : MonoSingleton<GameUIManager>
{
    public Text? m_BoardLine;
    public Text? m_AchievementText;
    public SceneObject? m_CourseFinger;

    bool _lineOpen;

    public bool UIState() => _lineOpen;

    void ShowLine(string key)
    {
        _lineOpen = true;
        if (m_BoardLine == null) return;
        m_BoardLine.Value = Localization.instance.GetLable(key);
        m_BoardLine.SceneObject.SetActive(true);
        m_BoardLine.Transform.LocalScale = new System.Numerics.Vector3(0.6f);
        m_BoardLine.Transform.ScaleTo(1f, 0.35f).SetEase(Ease.OutBack);
    }

    public void OpenContinuePanel(Action? callback, float dealy)
    {
        ShowLine("GAMEOVER");
        callback?.Invoke();
    }

    public void OpenGameOverPanel(Action? callback, float dealy)
    {
        ShowLine("GAMEOVER");
        callback?.Invoke();
    }

    public void OpenWinLosePanel(Action? callback, float dealy)
    {
        ShowLine(GamePlayManager.Instance.GameWin ? "WIN" : "GAMEOVER");
        callback?.Invoke();
    }

    public void CloseCurrentPanel(Action? callback, float dealy)
    {
        _lineOpen = false;
        m_BoardLine?.SceneObject.SetActive(false);
        if (callback == null) return;
        if (dealy > 0f) Coroutines.ActionDelayed(callback, dealy);
        else callback();
    }

    public void RefreshCurrentPanel() { }

    public void SetAchievementText(string txt)
    {
        if (m_AchievementText != null) m_AchievementText.Value = txt;
    }

    public void OpenAchievementPanel(Action? callback, float dealy)
    {
        if (m_AchievementText != null)
        {
            var t = m_AchievementText;
            t.KillTweens();
            t.SceneObject.SetActive(true);
            t.Alpha = 1f;
            t.Transform.LocalScale = new System.Numerics.Vector3(0.5f);
            t.Transform.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack);
            t.FadeTo(0f, 0.5f).SetDelay(1.4f).OnComplete(() => t.SceneObject.SetActive(false));
        }
        callback?.Invoke();
    }

    /// The mission intro has no badge yet: the board goes straight on.
    public void ShowMissionUI(Action? call)
    {
        GamePlayManager.Instance.GameStateToLevelAnim();
        call?.Invoke();
    }

    public void ShowCourseFinger()
    {
        GamePlayManager.Instance.m_TextTweener?.Hide();
        m_CourseFinger?.SetActive(true);
    }

    public void StopCourse() => m_CourseFinger?.SetActive(false);
}
