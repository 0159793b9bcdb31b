/*
 * Drives the level map through a HudRig, which each test builds for itself. OpenMap writes the
 * current level and the unlocked count into the game data and opens the panel; the test then
 * presses or drags, lets the host run until the movement is over, and reads the panel's fields and
 * the window state. Map goes through the GameUIManager singleton, so a rig has to exist before it
 * is read. Tests on a shortened level table build the content folder first and hand its path to
 * the rig.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Quillbrook.Engine.UI;
using Quillbrook.Gameplay;
using Quillbrook.Tests.data;
using Quillbrook.UI;

namespace Quillbrook.Tests.ui;

/// The level map and the unlock dialog of the shipped 100 levels, through the pointer; and the map
/// of a level table too short to fill its pages.
public class LevelMapTests
{
    /// <summary>
    /// Looked up anew at each use, so it gives the panel of the rig now running and must not be
    /// read before there is one.
    /// </summary>
    static LevelSelectPanel Map => GameUIManager.Instance.m_levelSelect!;

    /// <summary>
    /// Both values are written before the panel opens, because the page and the open cells shown
    /// are expected to follow them. With a window already up the click handler replaces it; with
    /// none the panel is opened directly. The closing assertion stops a test here if the map did
    /// not come up.
    /// </summary>
    static void OpenMap(HudRig rig, int currentLevel, int unlocked)
    {
        rig.Data.m_GameLevel = currentLevel;
        rig.Data.m_LevelUnlock = unlocked;
        if (rig.UI.UIState()) rig.UI.OnClickOpenLevelSelect();
        else rig.UI.OpenLevelSelectPanel(null, 0);
        rig.Settle();
        Assert.True(rig.UI.IsUIState(EUIWindow.LevelSelect));
    }

    [Fact]
    public void A_hundred_levels_make_four_pages_with_their_dots_positions_and_arrows()
    {
        using var rig = new HudRig();
        Assert.Equal(4, Map.m_GridList.Count);
        Assert.Equal(100, Map.m_CellList.Count);
        Assert.Equal(["1", "2", "3", "4"], Map.m_buttomRoot!.Children.Select(d => d.SceneObject.GetComponentInChildren<Text>(true)!.Value));
        // m_pageCount holds the steps between pages, 4 - 1 = 3, not the number of pages; page i
        // therefore rests at i / 3 of the scroll range.
        Assert.Equal(3f, Map.m_pageCount);
        Assert.Equal([0f, 1f / 3, 2f / 3, 1f], Map.listPageValue);
        Assert.Equal((230f, -230f), (Map.m_nextBtn!.Transform.LocalPosition.X, Map.m_prevBtn!.Transform.LocalPosition.X));
        Assert.Equal(Enumerable.Range(1, 25), Map.m_GridList[0].Transform.GetChild(0).Children.Select(c => c.SceneObject.GetComponent<CellObject>()!.Level));
    }

    /// <summary>
    /// Pages count from 0 and hold 25 levels, so level 26 lies on page (26 - 1) / 25 = 1 and level
    /// 100 on page 99 / 25 = 3. An arrow is dead where there is no page on its side.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, true)]
    [InlineData(26, 1, true, true)]
    [InlineData(100, 3, true, false)]
    public void The_map_opens_on_the_current_levels_page(int level, int page, bool prev, bool next)
    {
        using var rig = new HudRig();
        OpenMap(rig, level, level);
        Assert.Equal(page, Map.m_CurIndex);
        Assert.Equal(Map.listPageValue[page], Map.m_GridRoot!.HorizontalNormalizedPosition, 3);
        var dots = Map.m_buttomRoot!.Children.Select(d => d.SceneObject.GetComponentInChildren<Image>(true)!.Alpha).ToList();
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == page ? 1f : LevelSelectPanel.UIHidePageAlpha), dots);
        Assert.Equal((prev, next), (Map.m_prevBtn!.Interactable, Map.m_nextBtn!.Interactable));
    }

    [Theory]
    [InlineData(-150f, 0)]      // less than h: back to the page it left
    [InlineData(-320f, 1)]      // past h: the next page
    [InlineData(-1400f, 1)]     // a long drag still moves one page
    [InlineData(200f, 0)]       // nothing left of the first page
    public void A_drag_snaps_to_one_page_at_most(float dx, int page)
    {
        using var rig = new HudRig();
        OpenMap(rig, 1, 1);
        // Start and end share one height, so the pointer moves only sideways; a negative dx pulls
        // the next page in from the right.
        rig.Host.Drag(new Vector2(0, 60), new Vector2(dx, 60), frames: 12);
        // The snap runs on after the release, so the page and the position are read only once it
        // has had time to finish.
        rig.Host.StepSeconds(1.5);
        Assert.Equal(page, Map.m_CurIndex);
        Assert.Equal(Map.listPageValue[page], Map.m_GridRoot!.HorizontalNormalizedPosition, 2);
    }

    [Fact]
    public void The_arrows_page_forward_and_back()
    {
        using var rig = new HudRig();
        OpenMap(rig, 30, 30);
        // Level 30 opens page 1, so one press forward leads to page 2, the third of four.
        rig.Press(Map.m_nextBtn!.SceneObject);
        rig.Host.StepSeconds(1.5);
        Assert.Equal(2, Map.m_CurIndex);
        Assert.Equal(2f / 3, Map.m_GridRoot!.HorizontalNormalizedPosition, 2);
        // No time passes on purpose between these two presses: the second has to count from the
        // page the first one is heading for, 2 to 1 to 0, and not from where the scroll stands.
        rig.Press(Map.m_prevBtn!.SceneObject);
        rig.Press(Map.m_prevBtn!.SceneObject);
        rig.Host.StepSeconds(1.5);
        Assert.Equal(0, Map.m_CurIndex);
    }

    /// The shipped tables with only the first rows of the level table.
    static ContentFolder FirstLevels(int count)
    {
        var content = ContentFolder.WithShippedTables();
        var file = Path.Combine(content.Path, "Json", "Level.json");
        var root = JsonNode.Parse(File.ReadAllText(file))!;
        // Rows go from the end, so those that stay keep their order and their places; a count
        // above the table's length would leave it whole.
        var rows = root["Data"]!.AsArray();
        while (rows.Count > count) rows.RemoveAt(rows.Count - 1);
        File.WriteAllText(file, root.ToJsonString());
        return content;
    }

    [Theory]
    [InlineData(10, 0, 0)]      // not one full page
    [InlineData(30, 1, 25)]     // one page; the five past it get no cell
    public void A_short_level_table_gives_a_map_whose_arrows_and_drags_stay_on_its_one_page(int levels, int pages, int cells)
    {
        // Declared before the rig, so it is disposed after it and the folder outlives the game
        // that loads from it.
        using var content = FirstLevels(levels);
        using var rig = new HudRig(contentDir: content.Path);
        Assert.Equal(levels, GameLevelManger.Instance.LevelCount);
        Assert.Equal((pages, cells), (Map.m_GridList.Count, Map.m_CellList.Count));
        OpenMap(rig, 1, 1);
        Assert.Equal((false, false), (Map.m_prevBtn!.Interactable, Map.m_nextBtn!.Interactable));

        // The arrows are pressed although they are not interactable, to show that a press cannot
        // move the target index off the only page either.
        rig.Press(Map.m_nextBtn.SceneObject);
        rig.Press(Map.m_prevBtn.SceneObject);
        rig.Host.Drag(new Vector2(0, 60), new Vector2(-320, 60), frames: 12);
        rig.Host.StepSeconds(1.5);
        Assert.Equal((0, 0), (Map.m_CurIndex, Map.m_targetIndex));
        Assert.Equal(0f, Map.m_GridRoot!.HorizontalNormalizedPosition, 2);
        Assert.True(rig.UI.IsUIState(EUIWindow.LevelSelect));
        // The index and the position alone would not show an error logged on the way.
        Assert.DoesNotContain(rig.Board.Logs, l => l.level == Engine.LogLevel.Error);
    }

    [Fact]
    public void Open_cells_follow_the_unlocked_count_and_a_won_level_opens_the_next()
    {
        using var rig = new HudRig();
        OpenMap(rig, 3, 3);
        // Levels count from 1 and the cell list from 0, hence n - 1.
        bool Open(int n) => Map.m_CellList[n - 1].m_UnLock!.ActiveSelf;
        Assert.Equal([true, true, true, false, false], Enumerable.Range(1, 5).Select(Open));
        Assert.True(Map.m_CellList[0].m_Won!.ActiveSelf);
        Assert.False(Map.m_CellList[2].m_Won!.ActiveSelf);

        // level 3 is won: the next level opens
        rig.Data.UnlockNextLevel();
        Map.Close(null, 0);
        rig.Settle();
        // The unlocked count is passed back from the data, since OpenMap overwrites it and a
        // literal 3 would undo the unlock. With 4 unlocked, level 3 now lies below the newest open
        // level and shows as won.
        OpenMap(rig, 3, rig.Data.m_LevelUnlock);
        Assert.True(Open(4));
        Assert.True(Map.m_CellList[2].m_Won!.ActiveSelf);
    }

    [Fact]
    public void A_locked_cell_does_nothing_and_an_open_one_starts_its_level()
    {
        using var rig = new HudRig();
        // Set before the level starts; the level one test leaves this field alone and meets the
        // help box and the guided shot.
        rig.Data.m_LevelCourse = 5;
        OpenMap(rig, 1, 2);
        // Index 2 is level 3, one past the two unlocked, so its lock is what the pointer meets.
        rig.Press(Map.m_CellList[2].m_Lock);
        rig.Host.StepSeconds(0.5);
        Assert.True(rig.UI.IsUIState(EUIWindow.LevelSelect));

        rig.Press(Map.m_CellList[1].m_UnLock);
        Assert.True(rig.Host.StepUntil(() => rig.Play.State == GamePlayManager.GameState.StartWait, 900), $"state {rig.Play.State}");
        // The middle 2 is the game mode; the outer two are the level, as the data and the level
        // manager each hold it.
        Assert.Equal((2, 2, 2), (rig.Data.m_GameLevel, rig.Data.m_GameMode, GameLevelManger.Instance.CurLevel));
        Assert.False(rig.UI.UIState());
    }

    [Fact]
    public void Level_one_before_any_tutorial_opens_the_help_then_the_intro_then_the_guided_shot()
    {
        using var rig = new HudRig();
        OpenMap(rig, 1, 1);
        rig.Press(Map.m_CellList[0].m_UnLock);
        // Waits for the box's tween as well as for its state, so that the close button is pressed
        // on a box that has come to rest.
        Assert.True(rig.Host.StepUntil(() => rig.UI.IsUIState(EUIWindow.MessageBox) && !rig.UI.m_messageBox!.Tweener, 600));
        var box = rig.UI.m_messageBox!;
        Assert.True(box.m_help!.ActiveInHierarchy);
        Assert.False(box.m_Sure!.ActiveInHierarchy);
        rig.Press(box.m_Close);
        Assert.True(rig.Host.StepUntil(() => rig.Play.State == GamePlayManager.GameState.LevelAnim, 60));
        Assert.True(rig.Host.StepUntil(() => rig.Play.State == GamePlayManager.GameState.LevelCourse, 600));
        Assert.True(rig.UI.m_Course!.m_Play);
    }

    /// <summary>
    /// The price is met exactly by 1200, which leaves 0 and unlocks one level; with 1199, one coin
    /// short, nothing is taken and nothing unlocked.
    /// </summary>
    [Theory]
    [InlineData(1200, 0, 1, false)]
    [InlineData(1199, 1199, 0, true)]
    public void The_unlock_dialog_takes_1200_coins_or_sends_to_the_coin_shop(int money, int left, int unlocked, bool shop)
    {
        using var rig = new HudRig();
        rig.Data.m_Money = money;
        rig.Press(rig.UI.m_Home!.m_LevelLock);
        rig.Settle();
        var box = rig.UI.m_messageBox!;
        Assert.True(rig.UI.IsUIState(EUIWindow.MessageBox));
        Assert.Equal("1200  ", box.m_SureText!.Value);
        Assert.False(box.m_help!.ActiveInHierarchy);
        rig.Press(box.m_Sure);
        rig.Settle();
        Assert.Equal((left, unlocked), (rig.Data.Money, rig.Data.m_LevelUnlock));
        Assert.Equal(shop, rig.UI.IsUIState(EUIWindow.Purchase));
        // The box stays open under the shop when the coins fall short, and is gone after a
        // purchase.
        Assert.Equal(shop, rig.UI.IsUIState(EUIWindow.MessageBox));
        Assert.Equal(!shop, !rig.UI.m_Home!.m_LevelLock!.ActiveSelf);
        if (shop)
        {
            // the shop opens over the box, so its own buttons take the presses
            var purchase = rig.UI.m_Purchase!;
            rig.Press(purchase.SceneObject.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == "Close").SceneObject);
            rig.Settle();
            Assert.False(rig.UI.IsUIState(EUIWindow.Purchase), "the coin shop's close button lies under the unlock box");
            Assert.True(rig.UI.IsUIState(EUIWindow.MessageBox));
            return;
        }
        OpenMap(rig, 1, rig.Data.m_LevelUnlock);
        Assert.True(Map.m_CellList[0].m_UnLock!.ActiveSelf);
        Assert.False(Map.m_CellList[1].m_UnLock!.ActiveSelf);
    }
}
