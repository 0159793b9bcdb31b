using Quillbrook.Data;

namespace Quillbrook.Gameplay;

/// The board stops sliding for thirty counted seconds; the progress store keeps the timer.
public class MoveStopItem : ItemBase
{
    public const float StopSecond = 30f;

    public override void ItemFunction() => GameDataManager.Instance.SetDownSpeedZero();

    public override void UseItem()
    {
        ItemFunction();
        base.UseItem();
    }
}
