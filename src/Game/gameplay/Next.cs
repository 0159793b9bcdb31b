/*
 * Shows the coming shot under its aimed column; Init stores column and value, and NextRefresh
 * looks up the picture only when needed.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Data;

namespace Quillbrook.Gameplay;

/// The preview of the next shot, under the column it points at.
public class Next : Behaviour
{
    public int m_Index;
    public int m_Value;
    public Image? m_Image;

    public int Index => m_Index;
    public int Value => m_Value;

    protected override void Awake()
    {
        Transform.LocalPosition = new Vector3(0, -470, 0);
        if (m_Image != null) m_Image.RaycastTarget = false;
    }

    public void Init(int index, int value)
    {
        // The missing-sprite test matters for a first Init(0, 0), which equals the fields'
        // defaults and would otherwise load no icon.
        var changed = index != m_Index || value != m_Value || m_Image?.Sprite == null;
        m_Index = index;
        m_Value = value;
        if (changed) NextRefresh();
        if (m_Image != null) m_Image.Transform.SizeDelta = new Vector2(101, 101);
        // Column 2 is the centre: index 0 lands two brick sizes left, index 4 two right.
        Transform.LocalPosition = new Vector3((index - 2) * GameConstant.BrickSize, -470, 0);
        SceneObject.SetActive(true);
    }

    public void NextRefresh()
    {
        if (m_Image != null) m_Image.Sprite = ConfigeManager.Instance.GetValueIcon(m_Value);
    }
}
