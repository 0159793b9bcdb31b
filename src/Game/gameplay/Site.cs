using Quillbrook.Engine;

namespace Quillbrook.Gameplay;

/// A marker on a target cell of a position mission.
public class Site : Behaviour
{
    public int m_Array;
    public int m_Index;

    public void Init(int array, int index)
    {
        m_Array = array;
        m_Index = index;
    }
}
