using System.Globalization;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Data;

namespace Quillbrook.UI;

/// One card of the skin store: the use button while the skin is owned ("In use" for the one on
/// the board), the buy button with the price while it is locked (greyed while the coins do not
/// reach it), and the red dot on a locked skin the player can afford.
public class Skin : Behaviour
{
    public SceneObject? m_Use;
    public SceneObject? m_Unlock;
    public SceneObject? m_Red;
    public SkinType m_Type = SkinType.Crop;
    public int m_SkinPrice;
    public Text? priceText;
    public bool ChangeSkin;

    /// The store the card sits in; its buttons wait while the store moves.
    public StorePanel? m_Store;
    public LocalizationLable? m_UseLabel;
    public Button? m_UseButton;
    public Button? m_UnlockButton;
    public RedHit? m_RedHit;
    /// The buy button's face while the coins reach the price, and while they do not.
    public Sprite? m_BuyFace;
    public Sprite? m_BuyFaceOff;

    protected override void OnEnable()
    {
        if (priceText != null) priceText.Value = m_SkinPrice.ToString(CultureInfo.InvariantCulture);
    }

    public void SkinState(bool unlocked)
    {
        var data = GameDataManager.Instance;
        m_Use?.SetActive(unlocked);
        m_Unlock?.SetActive(!unlocked);
        var affordable = !unlocked && data.SkinMeetBuyCondition(m_Type);
        var dotWasOn = m_Red != null && m_Red.ActiveSelf;
        m_Red?.SetActive(affordable);
        if (affordable && !dotWasOn) m_RedHit?.Play();

        var inUse = unlocked && data.UseSkinType == m_Type;
        if (m_UseLabel != null)
        {
            m_UseLabel.key = inUse ? "STORE_INUSE" : "STORE_USE";
            m_UseLabel.Apply();
        }
        if (m_UseButton != null) m_UseButton.Interactable = !inUse;
        // a locked skin out of reach still answers (its press opens the coin shop), greyed
        if (m_UnlockButton?.TargetGraphic is Image face && m_BuyFace != null && m_BuyFaceOff != null)
        {
            var want = unlocked || data.Money >= m_SkinPrice ? m_BuyFace : m_BuyFaceOff;
            // in the look of the skin on the interface now
            face.Sprite = ConfigeManager.Instance.GetSpriteByName(want.Name) ?? want;
        }
    }

    bool Busy => (m_Store != null && m_Store.Tweener) || GameUIManager.Instance.ChangeSkinState();

    public void UseSkin()
    {
        if (Busy) return;
        ChangeSkin = true;
        GameManager.Instance.UseSkin(m_Type, false);
    }

    public void UnlockSkin()
    {
        if (Busy) return;
        ChangeSkin = true;
        GameManager.Instance.UnlockSkin(m_Type, m_SkinPrice);
    }
}
