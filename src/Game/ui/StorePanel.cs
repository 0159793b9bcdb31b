namespace Quillbrook;

/// The skin store. The skin cards come with the store's own issue; until then it says so.
public class StorePanel : GameShow
{
    public StorePanel()
    {
        m_inEase = Engine.Tweening.Ease.OutBack;
        m_outEase = Engine.Tweening.Ease.InBack;
    }

    /// Whether a card's use or buy request is in progress; there are no cards yet.
    public bool ChangeSkinState() => false;
    public void ClearSkinState() { }

    public void OnClickClose() { if (!Tweener) Close(null, 0); }
}
