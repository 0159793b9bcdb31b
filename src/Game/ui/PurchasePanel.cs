using System.Globalization;
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;

namespace Quillbrook;

/// The coin shop. The packs come with the shop's own issue; until then it shows the balance and
/// says the rest is coming.
public class PurchasePanel : GameShow
{
    public Text? MoneyText;
    public SceneObject? m_Coin;

    public override void Refresh()
    {
        if (MoneyText != null) MoneyText.Value = GameDataManager.Instance.Money.ToString(CultureInfo.InvariantCulture);
    }

    public Vector3 GetCoinPos() => m_Coin?.Transform.Position ?? Transform.Position;

    public void OnClickClose() { if (!Tweener) Close(null, 0); }
}
