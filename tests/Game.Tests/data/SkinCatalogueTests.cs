/*
 * Tests the skin catalogue (ConfigeManager), the Reskin component and the screenshot writer on a
 * headless host, without a running game. Sprites enter the scene's asset registry under paths such
 * as UI/DAY/16 through Put, and have to be there before a lookup asks for them. Tests use either
 * the shared catalogue, initialised by Catalogue, or one of their own with a hand-made entry list.
 * The skin in use is shared state on GameDataManager.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Data;

namespace Quillbrook.Tests.data;

public sealed class SkinCatalogueTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test, so the registry filled by one test
    /// does not reach the next.
    /// </summary>
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The path serves as both registry key and sprite name, and the registered instance is
    /// returned so that tests can compare by reference.
    /// </summary>
    Sprite Put(string path)
    {
        var sp = new Sprite(path, new Vector2(105, 105), new SpriteRecipe());
        _host.Scene.Assets.Register(path, sp);
        return sp;
    }

    static ConfigeManager Catalogue()
    {
        var c = ConfigeManager.Instance;
        c.Init();
        return c;
    }

    [Fact]
    public void A_sprite_the_skin_lacks_comes_from_DAY_and_stays_cached()
    {
        var day8192 = Put("UI/DAY/8192");
        var crop16 = Put("UI/Crop/16");
        // Name 16 exists in both skins, so the lookup below shows that the skin in use is
        // preferred to DAY.
        Put("UI/DAY/16");
        var c = Catalogue();
        // The expectations below hold only while Crop is in use, which this test relies on without
        // setting it.
        Assert.Equal(SkinType.Crop, GameDataManager.Instance.UseSkinType);

        Assert.Same(crop16, c.GetValueIcon(16));
        Assert.Same(day8192, c.GetValueIcon(8192));
        // later changes to the registry do not reach a name already looked up
        _host.Scene.Assets.Register("UI/Crop/8192", new Sprite("late", default, new SpriteRecipe()));
        Assert.Same(day8192, c.GetValueIcon(8192));
        Assert.Null(c.GetSpriteByName("nothing"));
    }

    [Fact]
    public void A_skin_in_use_without_a_catalogue_entry_gets_no_sprites()
    {
        Put("UI/DAY/2");
        var c = new SceneObject("catalogue").AddComponent<ConfigeManager>();
        // The list is set before Init, which builds the dictionary from it. DAY has both an entry
        // and the sprite, yet with Flat in use the answer is null: the fall back to DAY needs an
        // entry for the skin in use.
        c.m_ConfigList = [new SkinInfo(SkinType.DAY, 0)];
        c.Init();
        GameDataManager.Instance.m_UseSkinType = SkinType.Flat;
        Assert.Null(c.GetValueIcon(2));
    }

    [Fact]
    public void The_first_entry_of_a_skin_wins_and_init_is_repeatable()
    {
        var c = new SceneObject("catalogue").AddComponent<ConfigeManager>();
        // The two prices tell the duplicates apart: 5 must survive both Init calls and 9 must
        // never replace it.
        c.m_ConfigList = [new SkinInfo(SkinType.NIGHT, 5), new SkinInfo(SkinType.NIGHT, 9)];
        c.Init();
        c.Init();
        Assert.Equal(5, Assert.Single(c.m_ConfigDic).Value.Price);
    }

    [Fact]
    public void The_screenshot_is_the_finished_frame_written_as_png_off_the_frame()
    {
        var path = Path.Combine(_host.DataDir, "Quillbrook-GameOver-Screen.png");
        var c = Catalogue();
        _host.Step();
        var calls = 0;
        c.CaptureScreenshot(() => calls++);
        // The callback waits for the next frame: no call straight after the request, one after a
        // step, and still one after a further step.
        Assert.Equal(0, calls);
        _host.Step();

        Assert.Equal(1, calls);
        // encoded and written on a worker; the file appears whole, never half written
        Assert.True(c.Writing.Wait(TimeSpan.FromSeconds(10)));
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, File.ReadAllBytes(path)[..4]);
        Assert.Equal((_host.Scene.Screen.Width, _host.Scene.Screen.Height), (c.WinTexture!.Width, c.WinTexture.Height));
        _host.Step();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Reskin_swaps_images_to_the_skin_and_keeps_what_it_cannot_find()
    {
        var dayStar = Put("UI/DAY/star");
        var dayBg = Put("UI/DAY/bg");
        var nightStar = Put("UI/NIGHT/star");
        var root = new SceneObject("panel");
        var a = new SceneObject("a", root.Transform).AddComponent<Image>();
        var hidden = new SceneObject("b", root.Transform);
        var b = hidden.AddComponent<Image>();
        hidden.SetActive(false);
        // The three images cover the three outcomes: star has a NIGHT twin and is swapped, bg
        // exists only in DAY and stays, and this sprite's name names no skin folder, so it stays
        // too.
        var own = new Sprite("own", default, new SpriteRecipe());
        var d = new SceneObject("d", root.Transform).AddComponent<Image>();
        a.Sprite = dayStar;
        b.Sprite = dayBg;
        d.Sprite = own;
        var reskin = root.AddComponent<Reskin>();
        reskin.skinType = SkinType.NIGHT;
        reskin.onReskin();
        Assert.Same(nightStar, a.Sprite);
        Assert.Same(dayBg, b.Sprite);
        Assert.Same(own, d.Sprite);
    }

    [Fact]
    public void The_skin_loader_fills_an_entry_from_its_folder()
    {
        Put("UI/NIGHT/2");
        Put("UI/NIGHT/4");
        var c = Catalogue();
        var loaded = false;
        c.LoadNewSkinAB(SkinType.Crop, SkinType.NIGHT, () => loaded = true);
        // No step is made in between, so the completion has to run before the load call returns.
        Assert.True(loaded);
        Assert.True(c.m_ConfigDic[SkinType.NIGHT].IsLoad());
        Assert.True(c.IsABComplete());
    }
}
