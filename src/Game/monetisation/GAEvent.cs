using Quillbrook.Engine;

namespace Quillbrook;

/// The game's facade towards adverts: asks the kit whether a rewarded video is loaded, plays it,
/// and routes its result to the flow controller by the purpose recorded there. Sharing, the store
/// and purchases still only write a log line.
public class GAEvent : MonoSingleton<GAEvent>
{
    public enum EAdName { unknow = 0, open = 1, resume = 2, pause = 3, end = 4, test = 5, overVideo = 6, doubleVideo = 7 }

    public bool m_Pause;
    public bool m_Resume;
    public DateTime m_PauseDate;
    public DateTime m_ResumeDate;

    static GameManager Flow => GameManager.Instance;

    public bool FetchVideo() => AdNetworksManager.Current.RewardedVideoLoaded("");

    public void ShowVideo()
    {
        if (!FetchVideo()) return;
        AdNetworksManager.Current.ShowRewardedVideo(watched =>
        {
            if (watched) OnRewardedVideoFinishCallBack();
            else OnRewardedVideoFailCallBack();
        }, "", false, "", null);
    }

    public void OnRewardedVideoFinishCallBack()
    {
        var flow = Flow;
        flow.m_isCallback = 2;
        switch (flow.m_showVideoType)
        {
            case EAdName.test: flow.RewardVideoEnd(true); break;
            case EAdName.overVideo: flow.RewardVideoGetMoney(true); break;
            case EAdName.doubleVideo: GameDataManager.Instance.DoubleMoney(); break;
        }
        flow.m_showVideoType = EAdName.unknow;
        flow.VideoResultArrived();
    }

    public void OnRewardedVideoFailCallBack()
    {
        var flow = Flow;
        flow.m_isCallback = 2;
        switch (flow.m_showVideoType)
        {
            case EAdName.test: flow.RewardVideoEnd(false); break;
            case EAdName.overVideo: flow.RewardVideoGetMoney(false); break;
        }
        flow.m_showVideoType = EAdName.unknow;
        flow.VideoResultArrived();
    }

    public void OnBigAdCloseCallBack() => Flow.BigVideoEnd(true);

    public void ResetTimer()
    {
        if (m_Resume)
        {
            m_ResumeDate = DateTime.Now;
            m_Resume = false;
        }
        if (m_Pause)
        {
            m_PauseDate = DateTime.Now;
            m_Pause = false;
        }
    }

    public void HideBanner() => AdNetworksManager.Current.HideBanner();
    public void NoAD() => Log.Info("ad removal requested (no store yet)");
    public void Restore() => Log.Info("restore requested (no store yet)");
    public void Share(int score) => Log.Info("share requested (no share sheet yet)");
    public void OpenUrl() => Log.Info("store page requested (no store link yet)");
    public void ShowGameCenter() => Log.Info("game center");
    public void SubmitScore(int score) => Log.Info("submit score");
}
