using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.Tweening;
using Quillbrook.Engine.UI;

namespace Quillbrook;

/// The window manager: holds every window, initialises them, opens and closes them by name,
/// answers whether any (or a given) window is open, closes everything at once, refreshes the open
/// coin windows and shows the short toast.
public partial class GameUIManager : MonoSingleton<GameUIManager>
{
    public Course? m_Course;
    public HomePanel? m_Home;
    public ContinuePanel? m_Continue;
    public PausePanel? m_Pause;
    public GameOverPanel? m_GameOver;
    public StorePanel? m_Store;
    public GradePanel? m_Grade;
    public LoadingPanel? m_Loading;
    public LoadPanel? m_Load;
    public LevelSelectPanel? m_levelSelect;
    public WinLosePanel? m_WinLosePanel;
    public PurchasePanel? m_Purchase;
    public PopPanel? m_Pop;
    public AchievementPanel? m_Achievement;
    public MessageBox? m_messageBox;
    public GameOverWatch? m_gameOverWatch;
    public SceneObject? m_systemPrompt;
    public Text? m_PromptText;

    public Dictionary<string, ColorData> colorMap = new();

    public override void Init()
    {
        try
        {
            colorMap = ReadJson.Require<ColorDataJson>("ColorData").ToMap();
        }
        catch (Exception e) when (e is ContentException or IOException)
        {
            Log.Error($"the theme table could not be read, windows keep their own colours: {e.Message}");
            colorMap = new Dictionary<string, ColorData>();
        }
        GameShow?[] order =
        [
            m_Course, m_Home, m_Continue, m_Pause, m_GameOver, m_Store, m_Grade, m_Pop, m_Achievement,
            m_gameOverWatch, m_levelSelect, m_messageBox, m_WinLosePanel, m_Purchase,
        ];
        foreach (var w in order) w?.Init();
        m_systemPrompt?.SetActive(false);
    }

    // ---- opening and closing -------------------------------------------------------------------

    public void OpenHomePanel(Action? callback, float dealy)
    {
        m_Home?.Open(callback, dealy);
        m_gameOverWatch?.Close(null, 0);
    }

    public void OpenGameOverPanel(Action? callback, float dealy)
    {
        m_GameOver?.Open(callback, dealy);
        m_gameOverWatch?.Close(null, 0);
    }

    public void OpenContinuePanel(Action? callback, float dealy) => m_Continue?.Open(callback, dealy);
    public void CloseContinue(Action? callback, float dealy) => m_Continue?.Close(callback, dealy);
    public void OpenPasuePanel(Action? callback, float dealy) => m_Pause?.Open(callback, dealy);
    public void OpenLevelSelectPanel(Action? callback, float dealy) => m_levelSelect?.Open(callback, dealy);
    public void OpenPurchasePanel(Action? callback, float dealy) => m_Purchase?.Open(callback, dealy);
    public void OpenWinLosePanel(Action? callback, float dealy) => m_WinLosePanel?.Open(callback, dealy);
    public void OpenStorePanel(Action? callback, float dealy) => m_Store?.Open(callback, dealy);
    public void CloseStorePanel(Action? callback, float dealy) => m_Store?.Close(callback, dealy);
    public void OpenPopPanel(Action? callback, float dealy) => m_Pop?.Open(callback, dealy);
    public void OpenGradlePanel(Action? callback, float dealy) => m_Grade?.Open(callback, dealy);
    public void CloseGradlePanel(Action? callback, float dealy) => m_Grade?.Close(callback, dealy);
    public void CloseGameOverWatch(Action? callback, float dealy) => m_gameOverWatch?.Close(callback, dealy);

    public void OpenGameOverWatch(bool FetchState, Action? callback, float dealy, Action? closecall) =>
        m_gameOverWatch?.ShowFetch(FetchState, callback, dealy, closecall);

    /// Without a completion the window flashes up and then every open window closes.
    public void OpenAchievementPanel(Action? callback, float dealy)
    {
        if (m_Achievement == null) return;
        var window = m_Achievement;
        callback ??= () =>
        {
            window.Hide(true);
            CloseCurrentPanel(null, 0);
        };
        window.Open(callback, dealy);
    }

    public void SetAchievementText(string txt) => m_Achievement?.SetText(txt);

    public void OpenMessageBox(EMessageType type)
    {
        if (m_messageBox == null) return;
        m_messageBox.InitMessageType(type);
        m_messageBox.Open(null, 0);
    }

    public void OnClickOpenMessageBox()
    {
        if (GameDataManager.Instance.m_LevelUnlock == 0) OpenMessageBox(EMessageType.UnlockBox);
    }

    public void OnClickOpenLevelSelect() => CloseCurrentPanel(() => OpenLevelSelectPanel(null, 0), 0);

    public void ShowLoad(Action? openCallBack, Action? closeCallBack) => m_Load?.Show(openCallBack, closeCallBack);

    public void ShowLoading(Action? callback, float dealy) => m_Loading?.Show(callback, dealy);

    /// Closes every open window (the message box stays); the completion runs once for each window
    /// that closes, when that window's transition ends, and never when none is open.
    public void CloseCurrentPanel(Action? callback, float dealy)
    {
        GameShow?[] order =
        [
            m_Pop, m_Grade, m_Achievement, m_Loading, m_WinLosePanel, m_gameOverWatch, m_Purchase,
            m_levelSelect, m_Home, m_Continue, m_Pause, m_GameOver, m_Store, m_Load, m_Course,
        ];
        foreach (var w in order)
            if (w != null && w.UIState) w.Close(callback, dealy);
    }

    public void RefreshCurrentPanel()
    {
        if (m_Home != null && m_Home.UIState) m_Home.Refresh();
        else if (m_GameOver != null && m_GameOver.UIState) m_GameOver.Refresh();
        RefreshPurchasePanel();
    }

    public void RefreshPurchasePanel()
    {
        if (m_Purchase != null && m_Purchase.UIState) m_Purchase.Refresh();
    }

    /// Some window is open (the short loading window before a video does not count).
    public bool UIState()
    {
        GameShow?[] counted =
        [
            m_GameOver, m_Continue, m_Home, m_Pause, m_Load, m_levelSelect, m_Course, m_Store,
            m_WinLosePanel, m_Achievement, m_Pop, m_Grade, m_messageBox, m_Purchase, m_gameOverWatch,
        ];
        foreach (var w in counted)
            if (w != null && w.UIState) return true;
        return false;
    }

    public bool IsUIState(EUIWindow window)
    {
        GameShow? w = window switch
        {
            EUIWindow.Home => m_Home,
            EUIWindow.Continue => m_Continue,
            EUIWindow.GameOver => m_GameOver,
            EUIWindow.Course => m_Course,
            EUIWindow.Pause => m_Pause,
            EUIWindow.Store => m_Store,
            EUIWindow.Load => m_Load,
            EUIWindow.Loading => m_Loading,
            EUIWindow.LevelSelect => m_levelSelect,
            EUIWindow.WinLose => m_WinLosePanel,
            EUIWindow.Purchase => m_Purchase,
            EUIWindow.Grade => m_Grade,
            EUIWindow.Pop => m_Pop,
            EUIWindow.Achievement => m_Achievement,
            EUIWindow.MessageBox => m_messageBox,
            EUIWindow.GameOverWatch => m_gameOverWatch,
            _ => null,
        };
        return w != null && w.UIState;
    }

    public void UnlockSkin(SkinType type)
    {
        m_Store?.UnlockSkin(type);
        m_Home?.UnlockSkin(type);
        m_GameOver?.UnlockSkin(type);
    }

    public bool ChangeSkinState() => m_Store != null && m_Store.ChangeSkinState();
    public void ClearSkinState() => m_Store?.ClearSkinState();

    public void UseSkin(SkinType type) { }
    public void changeColor(SkinType type) { }

    // ---- toast ---------------------------------------------------------------------------------

    public void SystemTips(ESystemTipType type)
    {
        if (m_PromptText == null || m_systemPrompt == null) return;
        var rect = m_systemPrompt.Transform;
        var icon = m_PromptText.Transform.ChildCount > 0 ? m_PromptText.Transform.GetChild(0).SceneObject : null;
        switch (type)
        {
            case ESystemTipType.coming:
                Prompt(rect, 150, "COMING", 45, icon, show: false);
                break;
            case ESystemTipType.SkinNotEnough:
                Prompt(rect, 150, "GOLDNOTENOUGH", 45, icon, show: false);
                break;
            case ESystemTipType.SaveFailed:
                Prompt(rect, 150, "SAVEFAILED", 40, icon, show: false);
                break;
            case ESystemTipType.LevelUnlockNotEnough:
                Prompt(rect, 200, "LEVELNOTENOUGH", 34, icon, show: true);
                if (icon != null) tool.SetLocalPositionX(icon.Transform, Localization.SystemIsChinese() ? 27f : 1.3f);
                break;
        }
        ShowSystemPrompt();
    }

    void Prompt(Transform rect, float height, string key, float fontSize, SceneObject? icon, bool show)
    {
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, height);
        m_PromptText!.Value = Localization.instance.GetLable(key, 0);
        m_PromptText.FontSize = fontSize;
        icon?.SetActive(show);
    }

    public void ShowSystemPrompt()
    {
        if (m_systemPrompt == null) return;
        var prompt = m_systemPrompt;
        var t = prompt.Transform;
        prompt.SetActive(true);
        t.KillTweens();
        t.LocalScale = Vector3.Zero;
        t.ScaleTo(1f, 0.4f).OnComplete(() =>
            t.ScaleTo(0f, 0.4f).SetDelay(1f).OnComplete(() => prompt.SetActive(false)));
    }

    // ---- tutorial forwarders ---------------------------------------------------------------------

    public void ShowCourseFinger()
    {
        GamePlayManager.Instance.m_TextTweener?.Hide();
        m_Course?.Play();
    }

    public void ShowLevelOneCourse()
    {
        GamePlayManager.Instance.GamePause();
        m_Course?.ShowLevelOneCourse();
    }

    public void ShowCourseResult(int id) => m_Course?.ShowResult(id);

    public void StopCourse() => m_Course?.Stop();
}
