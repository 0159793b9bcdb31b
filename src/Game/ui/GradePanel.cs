/*
 * Paints the stars up to the chosen one and passes the count to GameManager, or closes unrated
 * through GradeLater.
 */
using Quillbrook.Engine;
using Quillbrook.Engine.UI;

namespace Quillbrook.UI;

/// The five-star rating window.
public class GradePanel : GameShow
{
    public int m_StarCount = 5;
    public List<Image> m_Stars = new();
    public Sprite? m_Enable;
    public Sprite? m_Disable;

    public override void Init()
    {
        Out();
        Hide();
        m_StarCount = 5;
    }

    public void ChooseStar(int count)
    {
        m_StarCount = count;
        // The index starts at zero: a count of 3 lights stars 0 to 2 and dims the rest.
        for (var i = 0; i < m_Stars.Count; i++) m_Stars[i].Sprite = i < count ? m_Enable : m_Disable;
        GameManager.Instance.GradeGame(count);
    }

    public void GradeLater() { if (!Tweener) Close(null, 0); }
}
