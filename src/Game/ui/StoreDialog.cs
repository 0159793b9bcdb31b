using Quillbrook.Engine.UI;

namespace Quillbrook.UI;

/// The store's confirmation over the coin shop: what is bought, its price, and the plain word that
/// this is a test purchase and no money is charged. One question at a time; it answers once.
public class StoreDialog : GameShow
{
    public Text? m_Product;
    public Text? m_Price;

    Action<bool>? _answer;

    /// A question is waiting for the player.
    public bool IsAsking => _answer != null;

    public void Ask(string product, string price, Action<bool> answer)
    {
        if (_answer != null)
        {
            // the store asks once per purchase; a second question while one is open is refused
            answer(false);
            return;
        }
        _answer = answer;
        if (m_Product != null) m_Product.Value = product;
        if (m_Price != null) m_Price.Value = price;
        Open(null, 0);
    }

    public void OnClickConfirm() => Answer(true);
    public void OnClickCancel() => Answer(false);

    void Answer(bool confirmed)
    {
        if (Tweener || _answer == null) return;
        var answer = _answer;
        _answer = null;
        Close(null, 0);
        answer(confirmed);
    }
}
