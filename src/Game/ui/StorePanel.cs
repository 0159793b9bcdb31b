using System.Globalization;
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Data;

namespace Quillbrook.UI;

/// The skin store: a scrolling list with one card per skin. It slides up from below, scrolled
/// back to the top, and slides down by as much as the list was scrolled when it closes.
public class StorePanel : GameShow
{
    public SceneObject? m_SkinRoot;
    public Dictionary<SkinType, Skin> m_SkinList = new();
    public ScrollView? m_Scroll;
    public Text? MoneyText;

    public StorePanel()
    {
        m_inEase = Engine.Tweening.Ease.OutBack;
        m_outEase = Engine.Tweening.Ease.InBack;
    }

    public override void Init()
    {
        base.Init();
        m_inEase = Engine.Tweening.Ease.OutBack;
        m_outEase = Engine.Tweening.Ease.InBack;
        m_SkinList.Clear();
        if (m_SkinRoot == null) return;
        foreach (var child in m_SkinRoot.Transform.Children)
        {
            var card = child.SceneObject.GetComponent<Skin>();
            if (card == null) continue;
            if (!m_SkinList.TryAdd(card.m_Type, card)) Log.Error($"the store holds two cards of {card.m_Type}");
        }
    }

    public override void Open(Action? callBack, float dealy)
    {
        if (m_SkinRoot != null)
        {
            m_Scroll?.StopMovement();
            var p = m_SkinRoot.Transform.LocalPosition;
            m_SkinRoot.Transform.LocalPosition = new Vector3(p.X, 0, p.Z);
        }
        if (m_ShowList.Count > 0)
        {
            m_ShowList[0].m_StartValue = Vector3.Zero;
            m_ShowList[0].m_EndValue = new Vector3(0, -1000, 0);
        }
        base.Open(callBack, dealy);
    }

    public override void Close(Action? callBack, float dealy)
    {
        if (m_ShowList.Count > 0)
        {
            var y = m_SkinRoot?.Transform.LocalPosition.Y ?? 0f;
            m_ShowList[0].m_StartValue = Vector3.Zero;
            m_ShowList[0].m_EndValue = new Vector3(0, -568 - y, 0);
        }
        m_Scroll?.StopMovement();
        base.Close(callBack, dealy);
    }

    int _shownMoney = int.MinValue;

    public override void Refresh()
    {
        base.Refresh();
        var data = GameDataManager.Instance;
        _shownMoney = data.Money;
        if (MoneyText != null) MoneyText.Value = data.Money.ToString(CultureInfo.InvariantCulture);
        foreach (var card in m_SkinList.Values) card.SkinState(data.SkinState(card.m_Type));
    }

    // coins bought in the coin shop over the store: its counter and the cards' faces follow them
    protected override void Update()
    {
        if (UIState && GameDataManager.Instance.Money != _shownMoney) Refresh();
    }

    /// A card's use or buy request is in progress.
    public bool ChangeSkinState()
    {
        foreach (var card in m_SkinList.Values)
            if (card.ChangeSkin) return true;
        return false;
    }

    public void ClearSkinState()
    {
        foreach (var card in m_SkinList.Values) card.ChangeSkin = false;
    }

    public void OnClickClose()
    {
        if (Tweener || ChangeSkinState()) return;
        Close(null, 0);
    }

    /// The coin counter's plus: the coin shop over the store.
    public void OnClickCoins()
    {
        if (Tweener || ChangeSkinState()) return;
        GameUIManager.Instance.OpenPurchasePanel(null, 0);
    }
}
