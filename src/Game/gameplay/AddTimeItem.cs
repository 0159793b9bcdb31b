namespace Quillbrook.Gameplay;

/// Thirty more seconds on the level clock.
public class AddTimeItem : ItemBase
{
    public const float AddSeconds = 30f;

    public override void ItemFunction() => GamePlayManager.Instance.AddGameTime(AddSeconds);

    public override void UseItem()
    {
        ItemFunction();
        base.UseItem();
    }
}
