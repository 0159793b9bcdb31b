using System.Collections;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Ads;
using Quillbrook.Common;
using Quillbrook.Data;
using Quillbrook.Gameplay;
using Quillbrook.Monetisation;
using Quillbrook.Services;

namespace Quillbrook.UI;

/// The flow controller: starts the managers in their fixed order, shows the loading window, then
/// offers the stored game or opens home. Every window button that changes the course of the game
/// lands here; it also saves on pause and quit and re-arms the board when the player comes back.
public class GameManager : MonoSingleton<GameManager>
{
    public static int WatchVideoMoney = 25;

    public SkinType m_Type = SkinType.Crop;
    public bool m_Resume;
    public bool m_ShowAd;
    public bool m_BuyAd;
    public bool m_OpenRank;
    public GAEvent.EAdName m_showVideoType = GAEvent.EAdName.unknow;
    public int m_isCallback;

    public event Action? OnReskinned;

    /// Why the game could not start (a shipped table is missing or broken); null when it did.
    public string? ContentError { get; private set; }

    public GAEvent.EAdName VideoType { get => m_showVideoType; set => m_showVideoType = value; }
    public int IsCallBack { get => m_isCallback; set => m_isCallback = value; }

    static GamePlayManager Board => GamePlayManager.Instance;
    static GameDataManager Data => GameDataManager.Instance;
    static GameUIManager UI => GameUIManager.Instance;

    /// The start-up order; the scene builder calls it once every manager is in place.
    public override void Init()
    {
        // a missing or broken shipped table stops the game here, with the one message naming it,
        // rather than half-way through a manager or later inside a window
        try
        {
            GameContent.Check();
        }
        catch (ContentException e)
        {
            ContentError = e.Message;
            // the desktop prints the one line on the console; the log file keeps it too
            Log.Info("Quillbrook cannot start: " + e.Message);
            SceneObject.SetActive(false);
            return;
        }
        Time.targetFrameRate = 30;
        Initialise<ConfigeManager>();
        // when the skin loader has read its sprites, the skin in use is put on the interface again
        ConfigeManager.Instance.BundlesLoaded += () => UseSkin(Data.m_UseSkinType, true);
        Initialise<GameDataManager>();
        Initialise<GameLevelManger>();
        Initialise<ItemManager>();
        Initialise<GamePlayManager>();
        Initialise<GameUIManager>();
        Listen(Board.Events);
        // a player already in the level mode always finds the first level open; a new player
        // still buys the mode in the unlock dialog
        if (Data.m_GameMode == 2) Board.UnlockLevelsFree();
        if (Data.ProcessOpen)
        {
            Data.GAOpen();
            if (Data.m_MaxScore < 1) Data.NewGamer = true;
        }
    }

    bool _listening;

    // the board's events that open windows or end the game
    void Listen(GameEvents events)
    {
        if (_listening) return;
        _listening = true;
        events.OnLost += BoardLost;
        events.OnWon += BoardWon;
        events.OnMilestone += key =>
        {
            UI.SetAchievementText(Localization.instance.GetLable(key));
            UI.OpenAchievementPanel(null, 0f);
        };
        events.OnCourseFinger += UI.ShowCourseFinger;
        events.OnMissionIntro += () => UI.ShowMissionUI(Board.MissionIntroDone);
        events.OnLevelsUnlocked += UI.RefreshCurrentPanel;
        events.OnCoursePage += page =>
        {
            if (page == 1) UI.ShowLevelOneCourse();
            else UI.ShowCourseResult(page);
        };
        Board.InputHeld = static () => UI.UIState() && !TutorialAwaitsItsShot();
    }

    // the tutorial overlay stays open while it waits for its guided shot; that one shot goes through
    static bool TutorialAwaitsItsShot() =>
        Board.State is GamePlayManager.GameState.CourseHandle or GamePlayManager.GameState.LevelCourse
        && UI.IsUIState(EUIWindow.Course) && !UI.UIStateBesides(EUIWindow.Course);

    void BoardLost(GameEvents.Lost lost)
    {
        if (lost.ContinueOffered)
        {
            UI.OpenContinuePanel(null, 0f);
            return;
        }
        if (!lost.LevelMode)
        {
            GameOver();
            return;
        }
        UI.OpenWinLosePanel(() => UI.CloseCurrentPanel(GameOver, 1f), 0f);
        AudioManager.Instance.PlayFailAudio(null, 0f);
    }

    // the banner, the win sound, fireworks, and then the results
    void BoardWon() =>
        UI.OpenWinLosePanel(() =>
            AudioManager.Instance.PlayWinAudio(() =>
                EffectManager.Instance.PlayFireworksDisplay(() => UI.CloseCurrentPanel(GameOver, 0f)), 0f), 0f);

    // one registered or placed in the scene is initialised here; one made on demand initialises itself
    static void Initialise<T>() where T : MonoSingleton<T>
    {
        var placed = MonoSingleton<T>.HasInstance ? MonoSingleton<T>.Instance : Scene.Current.FindObjectOfType<T>(includeInactive: true);
        if (placed != null && !placed.IsDestroyed) placed.Init();
        else _ = MonoSingleton<T>.Instance;
    }

    protected override void Start()
    {
        UI.ShowLoad(LoadOpened, LoadClosed);
        PrepareSprites(fresh: false);
    }

    // every picture the skin in use can show is painted while the loading window is up (and
    // again after a skin change), so no frame of play stops to paint one; images below this
    // object (and templates) are taken with the skin's picture of their name, which they are given
    // when loading ends; the layers beside it (adverts, dialogs) keep their own pictures
    void PrepareSprites(bool fresh)
    {
        var scene = Scene.Current;
        var catalogue = ConfigeManager.Instance;
        var roots = scene.Roots;
        scene.PrepareSprites(scene.Assets.LoadAll<Sprite>(SkinInfo.SpritePath(Data.UseSkinType, "")), fresh,
            image =>
            {
                var t = image.Transform;
                var reskinned = t.IsChildOf(Transform) || !Contains(roots, t.Root.SceneObject);
                return reskinned && image.Sprite is { } own ? catalogue.GetSpriteByName(own.Name) : null;
            });
    }

    static bool Contains(IReadOnlyList<SceneObject> roots, SceneObject o)
    {
        for (var i = 0; i < roots.Count; i++) if (ReferenceEquals(roots[i], o)) return true;
        return false;
    }

    void LoadOpened()
    {
        if (Data.m_BrickCount >= 1) Board.Show();
    }

    void LoadClosed()
    {
        UseSkin(Data.m_UseSkinType, true);
        m_Resume = true;
        Log.Info("loading done");
        if (Data.m_BrickCount >= 1)
        {
            Board.GamePause();
            UI.OpenPopPanel(null, 0);
            return;
        }
        Board.Hide();
        UI.OpenHomePanel(null, 0);
    }

    // ---- starting, pausing, ending ----------------------------------------------------------------

    public void GameStart(int mode)
    {
        Log.Info($"game starts in mode {mode}");
        Data.GameModeInit(mode);
        Board.Show();
        Board.RefreshInitInfo();
        UI.CloseCurrentPanel(Board.GameStartForWait, 0);
    }

    public void GamePlay()
    {
        Board.Show();
        UI.CloseCurrentPanel(Board.GamePlay, 0);
    }

    public void PauseContinue()
    {
        Log.Info("game resumed");
        GamePlay();
    }

    public void OnclickGamePause()
    {
        if (UI.UIState() || Board.State == GamePlayManager.GameState.LevelAnim) return;
        Log.Info("game paused");
        UI.OpenPasuePanel(Board.Hide, 0);
        Board.GamePause();
    }

    public void GameRestart()
    {
        EndGame();
        if (!Data.m_Course) Data.CompleteCourse();
        if (Data.m_GameMode == 2) Data.InitCurLevelData();
        Board.Show();
        Board.RefreshInitInfo();
        UI.CloseCurrentPanel(Board.GameStartForWait, 0);
    }

    // ends the game with score 0; a best score the board has already shown the player is kept
    public void EndGame()
    {
        if (Board.MaxSocre > Data.m_MaxScore) Data.m_MaxScore = Board.MaxSocre;
        Data.SaveDataForGameOver(0, 2);
    }

    public void GameHome()
    {
        UI.CloseCurrentPanel(() => UI.OpenHomePanel(null, 0), 0);
        Board.GameHome();
    }

    public void PuaseHome()
    {
        Board.GameHome();
        EndGame();
        UI.CloseCurrentPanel(null, 0);
        UI.OpenHomePanel(null, 0.4f);
    }

    public void ContinueGame()
    {
        UI.CloseCurrentPanel(() =>
        {
            Board.ContinueGame();
            Board.AddGameTime();
        }, 0);
    }

    public void ContinueToGameOver()
    {
        Board.StateToGameOver();
        UI.CloseCurrentPanel(GameOver, 0);
    }

    public void GameOver()
    {
        var score = Board.Score;
        Data.SaveDataForGameOver(score, 2, onWorker: true);
        Services.RateUsPopupController.instance?.ShowReviewCheck(true, 0);
        UI.OpenGameOverPanel(() =>
        {
            if (UI.UIState()) Board.Hide();
            ShowInterstitial();
        }, 0);
        GAEvent.Instance.SubmitScore(score);
    }

    public void OpenContinuePanel()
    {
        Board.ChangeState(GamePlayManager.GameState.ContinueWait);
        ConfigeManager.Instance.CaptureScreenshot(() => UI.OpenContinuePanel(null, 0));
    }

    // ---- the resume prompt -----------------------------------------------------------------------

    public void PopGameHome()
    {
        EndGame();
        Board.GameHome();
        UI.CloseCurrentPanel(null, 0);
        Board.Hide();
        UI.OpenHomePanel(ShowInterstitial, 0);
    }

    public void PopContinueGame()
    {
        Board.GameStartForWait();
        UI.CloseCurrentPanel(null, 0);
    }

    public void PopNewGame()
    {
        EndGame();
        if (Data.m_GameMode == 2) Data.InitCurLevelData();
        Board.Show();
        Board.RefreshInitInfo();
        Board.GameStartForWait();
        UI.CloseCurrentPanel(null, 0);
    }

    public void AchievementContinue()
    {
        Board.GameStartForWait();
        UI.CloseCurrentPanel(ShowInterstitial, 0);
    }

    // ---- rewarded videos ---------------------------------------------------------------------------

    public void ShowVideo(GAEvent.EAdName type)
    {
        UI.ShowLoading(() =>
        {
            GAEvent.Instance.ShowVideo();
            m_ShowAd = true;
            m_showVideoType = type;
        }, 0);
    }

    public bool GameOverWatch()
    {
        if (!GAEvent.Instance.FetchVideo()) return false;
        ShowVideo(GAEvent.EAdName.overVideo);
        return true;
    }

    public void OnClickOpenWatch()
    {
        if (!GameOverWatch()) UI.OpenGameOverWatch(true, null, 0, null);
    }

    public void GameOvertoWatch() => ShowVideo(GAEvent.EAdName.overVideo);

    public void WatchADtoContinueGame()
    {
        if (Data.m_AD) ShowVideo(GAEvent.EAdName.test);
        else ContinueGame();
    }

    public void RewardVideoEnd(bool state)
    {
        if (state) ContinueGame();
        else ContinueToGameOver();
    }

    public void RewardVideoGetMoney(bool state)
    {
        if (state)
        {
            Data.AddWatchCoinVideoTimes();
            Data.AddMoney(WatchVideoMoney);
            UI.ShowGameOverMoneyAnim(WatchVideoMoney);
        }
        UI.CloseGameOverWatch(null, 0);
    }

    // the flow's interstitials: the kit decides whether one shows; when it closes, BigVideoEnd runs
    static void ShowInterstitial() => AdNetworksManager.Current.ShowInterstitial(GAEvent.Instance.OnBigAdCloseCallBack, "");

    /// A rewarded video's result has been routed: later returns to the game are ordinary ones again.
    public void VideoResultArrived() => m_ShowAd = false;

    public void BigVideoEnd(bool state)
    {
        GAEvent.Instance.ResetTimer();
        m_ShowAd = false;
        Data.m_process_cover = true;
    }

    IEnumerator checkCallBack()
    {
        yield return Wait.Seconds(3f);
        if (m_isCallback == 2)
        {
            Log.Info("GameManager.checkCallBack 调用了回调");
            m_isCallback = 0;
        }
        if (m_isCallback != 1) yield break;
        m_isCallback = 0;
        if (m_showVideoType == GAEvent.EAdName.test) RewardVideoEnd(false);
        else if (m_showVideoType == GAEvent.EAdName.overVideo) RewardVideoGetMoney(false);
        m_showVideoType = GAEvent.EAdName.unknow;
    }

    // ---- sharing, rating, skins, purchases -------------------------------------------------------------

    public void GameShare() => GAEvent.Instance.Share(Board.Score);

    public void PauseRank()
    {
        GAEvent.Instance.ShowGameCenter();
        m_OpenRank = true;
    }

    public void GameRank() => PauseRank();

    public void GradeGame(int starCount)
    {
        Data.GradeIt();
        if (starCount < 4) UI.CloseGradlePanel(null, 0);
        else UI.CloseGradlePanel(GAEvent.Instance.OpenUrl, 0);
    }

    public bool Grade()
    {
        if (!Data.m_Grade && Data.m_GradeTimer >= 1 && Data.m_GradeTimer % 5 == 0) UI.OpenGradlePanel(null, 0);
        return false;
    }

    public void UseSkin(SkinType type, bool awake)
    {
        if (type != m_Type || awake)
        {
            m_Type = type;
            if (Data.UseSkin(type))
            {
                var catalogue = ConfigeManager.Instance;
                foreach (var image in SceneObject.GetComponentsInChildren<Image>(includeInactive: true))
                {
                    if (image.Sprite == null) continue;
                    var replacement = catalogue.GetSpriteByName(image.Sprite.Name);
                    if (replacement != null) image.Sprite = replacement;
                }
                if (!awake) PrepareSprites(fresh: true);
            }
        }
        UI.ClearSkinState();
        UI.CloseStorePanel(null, 0);
        OnReskinned?.Invoke();
    }

    public void UnlockSkin(SkinType type, int price)
    {
        if (Data.UnlockSkin(type, price))
        {
            UI.UnlockSkin(type);
            UseSkin(type, false);
            return;
        }
        UI.OpenPurchasePanel(null, 0);
        UI.ClearSkinState();
    }

    public void GameNoAd()
    {
        if (!Data.m_AD || m_BuyAd) return;
        m_ShowAd = true;
        m_BuyAd = true;
        GAEvent.Instance.NoAD();
    }

    public void Restore()
    {
        if (m_BuyAd) return;
        m_ShowAd = true;
        m_BuyAd = true;
        GAEvent.Instance.Restore();
    }

    public void AdBlock(bool state)
    {
        if (state)
        {
            AdNetworksManager.Current.DisableAds();
            Data.NoAD();
            UI.RefreshCurrentPanel();
            GAEvent.Instance.HideBanner();
        }
        m_BuyAd = false;
        // the store asks in the game's own window, so no return of focus follows its dialog to
        // end the flow: left set, the mark would make every later return skip re-arming the
        // board and asking for an interstitial
        m_ShowAd = false;
    }

    // ---- settings ---------------------------------------------------------------------------------------

    public void GamePhoneShake() { Data.PhoneShakeState(true); UI.RefreshCurrentPanel(); }
    public void GameNOPhoneShake() { Data.PhoneShakeState(false); UI.RefreshCurrentPanel(); }
    public void GameAudio() { Data.AudioState(true); UI.RefreshCurrentPanel(); }
    public void GameNoAudio() { Data.AudioState(false); UI.RefreshCurrentPanel(); }

    // ---- tutorial ----------------------------------------------------------------------------------------

    public void CompleteCourse()
    {
        if (Data.m_GameMode != 0) return;
        if (Data.ProcessFirstShoot) Data.GAFirstShoot();
        Data.CompleteCourse();
        UI.StopCourse();
    }

    public void StopCourse() => UI.StopCourse();

    public void OpenPauseAd() => ShowInterstitial();

    // ---- the application's own events ---------------------------------------------------------------

    protected override void Update()
    {
        var input = Scene.Current.Input;
        if (Data.m_isFirstTouch == 0 && input.PointerUp) Data.GAFirstTouch();
        // Esc is the pause button during play and the continue button in the pause window
        if (input.GetKeyDown(Key.Escape))
        {
            if (UI.IsUIState(EUIWindow.Pause)) { if (UI.m_Pause != null && !UI.m_Pause.Tweener) PauseContinue(); }
            else if (IsPlaying(Board.State)) OnclickGamePause();
        }
    }

    static bool IsPlaying(GamePlayManager.GameState s) => s is GamePlayManager.GameState.StartWait or
        GamePlayManager.GameState.Handle or GamePlayManager.GameState.Check or GamePlayManager.GameState.Tween or
        GamePlayManager.GameState.CourseHandle or GamePlayManager.GameState.LevelCourse;

    static bool WaitsForShot(GamePlayManager.GameState s) => s is GamePlayManager.GameState.StartWait or GamePlayManager.GameState.Handle;

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            SaveOnFocusLoss();
            return;
        }
        Log.Info("--------------OnApplicationFocus");
        if (m_ShowAd)
        {
            if (m_showVideoType != GAEvent.EAdName.unknow)
            {
                Log.Info("OnApplicationFocus-----计时判断激励回调是否调用,广告类型:" + m_showVideoType);
                m_isCallback = 1;
                StopRoutine("checkCallBack");
                StartRoutine("checkCallBack", checkCallBack());
            }
            m_OpenRank = false;
            return;
        }
        if (m_Resume && !m_OpenRank && !UI.IsUIState(EUIWindow.Pop))
        {
            // only a board that waits for a shot is re-armed: one in the middle of a flight, a merge
            // chain or the bonus clear would lose its landing and the rest of the chain
            if (!UI.UIState() && Data.m_GameMode != 2 && WaitsForShot(Board.State)) Board.GameStartForWait();
            ShowInterstitial();
        }
        m_OpenRank = false;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        Log.Info("-----------------OnApplicationPause");
        SaveOnLeave();
    }

    protected override void OnApplicationQuit()
    {
        Log.Info("-----------------OnApplicationQuit");
        SaveOnLeave();
    }

    /// On the desktop, losing focus is often the last moment the game runs before it is minimised
    /// (the window system may then stop the frame loop) or killed: the game in progress goes to
    /// disk here, as on a pause, but nothing else changes: the game goes on.
    void SaveOnFocusLoss()
    {
        if (GameToKeep()) Data.SaveDataForAppPause(Board.Score);
        else Scene.Current.Prefs.Save();
    }

    /// A game is under way that a later start can resume.
    static bool GameToKeep() =>
        Board.State is not (GamePlayManager.GameState.GameOver or GamePlayManager.GameState.ContinueWait or GamePlayManager.GameState.None)
        && !Data.IsLevelCourse();

    void SaveOnLeave()
    {
        if (GameToKeep())
        {
            Data.SaveDataForAppPause(Board.Score);
            return;
        }
        if (m_Resume) EndGame();
    }
}
