using Quillbrook.Engine;
using Quillbrook.Data;
using Quillbrook.UI;

namespace Quillbrook.Gameplay;

/// The value of the next shot: 2 in the classic tutorial, a scripted value in a level tutorial,
/// otherwise a weighted draw over the store's value list. The gameplay's NextValue asks here.
public static class ShotValues
{
    public static int NextValue(GameDataManager store, GameLevelManger? levels, Random random)
    {
        if (!store.Course && store.GameMode != 2) return 2;
        var scripted = levels?.NextCourseNumber() ?? -1;
        if (scripted != -1) return scripted;
        var value = Draw(store.ValueWeights, random);
        if (value != 0) return value;
        // a list with nothing to draw would make a brick of 0: play on with the classic weights
        Log.Warning($"{GameLevelManger.LogDebug} level {store.GameLevel} (mode {store.GameMode}): the shot weights add up to 0; using the classic list");
        return Draw(GameDataManager.ClassicValues(), random);
    }

    /// A value drawn with chances in proportion to the weights, over brick values 2 to 8192 with
    /// a weight above 0; 0 when there is none.
    public static int Draw(IReadOnlyList<ValuePer> list, Random random)
    {
        // by index: a foreach over the interface would allocate an enumerator at every shot
        long total = 0;
        for (var i = 0; i < list.Count; i++)
            if (IsBrickValue(list[i].Value) && list[i].Per > 0) total += list[i].Per;
        if (total == 0) return 0;
        var r = random.NextInt64(total);
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!IsBrickValue(e.Value) || e.Per <= 0) continue;
            if (r < e.Per) return e.Value;
            r -= e.Per;
        }
        return 0;
    }

    public static bool IsBrickValue(int v) => v >= 2 && v <= 8192 && (v & (v - 1)) == 0;
}
