using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.Particles;
using Quillbrook.Engine.Tweening;
using Quillbrook.Engine.UI;
using Quillbrook.Authoring.Art;
using Quillbrook.Authoring.Windows;
using Quillbrook.Common;
using Quillbrook.Data;
using Quillbrook.Gameplay;
using Quillbrook.Monetisation;
using Quillbrook.UI;

namespace Quillbrook.Authoring;

/// Lays out the board scene: background, HUD, the sliding play field with its bricks, the preview,
/// the feedback objects and the managers, then hands over to the flow controller.
public static class BoardSceneBuilder
{
    // the board's top edge in canvas units: the touch zone ends at viewport height 0.8
    public const float BoardTop = 384f;

    /// Builds the play field and its managers; returns the board's canvas.
    public static SceneObject Build(Scene scene, SkinStyle style)
    {
        // every skin's sprites, so the catalogue finds the one in use; the scene is authored in one
        foreach (var skin in SkinStyle.All) SkinArt.Register(scene.Assets, skin);
        Sprite S(string name) => scene.Assets.Get<Sprite>($"UI/{style.Name}/{name}")!;

        var canvasObject = new SceneObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.Transform.SizeDelta = new Vector2(scene.Screen.DesignWidth, scene.Screen.DesignHeight);
        var root = canvasObject.Transform;

        var bg = Img("Background", root, S(SkinArt.Background));
        bg.SceneObject.AddComponent<CoverParent>();

        // ---- managers without a place on screen
        var main = new SceneObject(MonoSingleton<GameManager>.MAIN_OBJECT);
        scene.DontDestroyOnLoad(main);
        // the scene's entry registers them and the flow controller initialises them, in its order
        main.AddComponent<ConfigeManager>();
        main.AddComponent<GameDataManager>();
        main.AddComponent<GameLevelManger>();
        var items = main.AddComponent<ItemManager>();
        var itemRoot = new SceneObject("Items", main.Transform);
        items.m_AddTimeItem = Item<AddTimeItem>(itemRoot, 1);
        items.m_MoveStopItem = Item<MoveStopItem>(itemRoot, 2);
        items.m_ExplosionOneItem = Item<ExplosionOneItem>(itemRoot, 3);
        var audio = main.AddComponent<AudioManager>();
        GameSounds.Load(audio);

        // ---- HUD: it holds to the top edge, the board stays in the middle
        var hud = UiKit.Edge("Hud", root, top: true).Transform;
        var classic = new SceneObject("ClassicUI", hud);
        var plate = Img("ScorePlate", classic.Transform, S(SkinArt.ScorePlate), new Vector2(300, 120), new Vector2(0, 548));
        plate.Type = ImageType.Sliced;
        var score = Label("Score", classic.Transform, "0", 68, style.HudText, new Vector2(300, 90), new Vector2(0, 556));
        score.SceneObject.AddComponent<SkinTint>();
        Img("Crown", classic.Transform, S(SkinArt.Crown), new Vector2(40, 32), new Vector2(-52, 466));
        var best = Label("Best", classic.Transform, "0", 34, style.HudText, new Vector2(160, 44), new Vector2(24, 466));
        best.SceneObject.AddComponent<SkinTint>();
        best.Alignment = TextAnchor.MiddleLeft;
        best.Transform.Pivot = new Vector2(0, 0.5f);
        best.Transform.LocalPosition = new Vector3(-24, 466, 0);
        var newBest = Img("NewBest", classic.Transform, S(SkinArt.NewBest), new Vector2(78, 78), new Vector2(170, 560)).SceneObject;
        newBest.AddComponent<BadgeSpin>();
        newBest.SetActive(false);
        var levelUi = new SceneObject("LevelUI", hud);
        levelUi.SetActive(false);

        // ---- play field: shaken as a whole, the root inside it slides. Both span the canvas (from
        // the board's top, at the canvas centre at design size) so the pause button on the field
        // can hold to the top edge with the HUD.
        var shake = new SceneObject("BoardShake", root);
        shake.Transform.Stretch();
        shake.Transform.LocalPosition = new Vector3(0, BoardTop, 0);
        var shaker = shake.AddComponent<ShakeManager>();
        shaker.m_ShakeTime = 0.22f;
        shaker.m_ShakeValue = new Vector3(7, 7, 0);

        var content = new SceneObject("PlayField", shake.Transform);
        content.Transform.Stretch();
        var panel = Img("Panel", content.Transform, S(SkinArt.Panel), new Vector2(551, 790), new Vector2(0, -378));
        panel.Type = ImageType.Sliced;
        for (var a = 0; a < 5; a++)
        {
            var lane = Img($"Lane{a}", content.Transform, S(SkinArt.Lane), new Vector2(101, 736), new Vector2((a - 2) * GameConstant.BrickSize, -374));
            lane.Type = ImageType.Sliced;
            lane.Alpha = a % 2 == 0 ? 1f : 0.55f;
        }

        // the mask's pivot is its top edge, so the slide root inside it starts at the board's origin;
        // it only cuts above and below: as wide as the canvas, a merging brick's pop and its sparks
        // in the outer columns are not cut at the board's sides
        var field = new SceneObject("Field", content.Transform);
        field.Transform.Pivot = new Vector2(0.5f, 1f);
        field.Transform.SizeDelta = new Vector2(720, -GameConstant.GameOverHeight);
        field.AddComponent<RectMask>();

        var slide = new SceneObject("SlideRoot", field.Transform);
        var ceiling = Img("Ceiling", slide.Transform, S(SkinArt.Ceiling), new Vector2(531, 420), new Vector2(0, 206));
        ceiling.Type = ImageType.Sliced;

        var brickTemplate = Template(scene, "Brick");
        var brickImage = brickTemplate.AddComponent<Image>();
        brickTemplate.Transform.SizeDelta = new Vector2(SkinArt.BrickPicture, SkinArt.BrickPicture);
        brickImage.RaycastTarget = false;
        var brick = brickTemplate.AddComponent<Brick>();
        brick.m_Image = brickImage;
        brick.m_Time = 0.3f;

        var factoryObject = new SceneObject("Bricks", slide.Transform);
        var factory = factoryObject.AddComponent<BricksFactoryManager>();
        factory.m_brick = brickTemplate;

        var siteObject = new SceneObject("Sites", slide.Transform);
        siteObject.Transform.LocalPosition = GamePlayManager.GetBrickMapPos(0, 0);
        var sites = siteObject.AddComponent<SiteFactoryManager>();
        var siteTemplate = Template(scene, "Site");
        siteTemplate.AddComponent<Site>();
        var siteImage = siteTemplate.AddComponent<Image>();
        siteImage.Color = style.Accent.WithAlpha(1f);
        siteImage.RaycastTarget = false;
        siteTemplate.Transform.SizeDelta = new Vector2(101, 101);
        sites.m_pre = siteTemplate;

        var coinObject = new SceneObject("BoardCoin", slide.Transform);
        var coinSprite = Img("Coin", coinObject.Transform, S(SkinArt.Coin), new Vector2(72, 72), Vector2.Zero).SceneObject;
        coinSprite.AddComponent<CoinBob>();
        var money = coinObject.AddComponent<MoneyManager>();
        money.m_Money = coinSprite;
        money.m_Time = 0.3f;

        var effectRoot = new SceneObject("Effects", slide.Transform);
        var effects = main.AddComponent<EffectManager>();
        effects.m_EffectRoot = effectRoot.Transform;
        effects.m_Effect = MergeEffectTemplate(Template(scene, "MergeEffect"), S(SkinArt.Spark));

        var line = Img("LaunchLine", content.Transform, S(SkinArt.LaunchLine), new Vector2(531, 14), new Vector2(0, GameConstant.GameOverHeight));
        line.RaycastTarget = false;

        var scoreHits = new SceneObject("ScoreHits", content.Transform);
        scoreHits.Transform.LocalPosition = new Vector3(0, -280, 0);
        var scoreHitManager = scoreHits.AddComponent<ScoreHitManager>();
        scoreHitManager.m_ScoreHit = ScoreLabelTemplate(Template(scene, "ScoreHit"), style);

        // ---- shooter: the preview sits below the launch line
        var shooter = new SceneObject("Shooter", root);
        var nextObject = new SceneObject("Next", shooter.Transform);
        var ring = Img("Aim", nextObject.Transform, S(SkinArt.Preview), new Vector2(136, 136), Vector2.Zero);
        ring.Transform.ScaleTo(1.08f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        var previewImage = Img("Face", nextObject.Transform, null, new Vector2(101, 101), Vector2.Zero);
        var next = nextObject.AddComponent<Next>();
        next.m_Image = previewImage;

        var hintObject = new SceneObject("StartHint", root);
        hintObject.Transform.LocalPosition = new Vector3(0, -580, 0);
        var hintIcon = Img("Icon", hintObject.Transform, S(SkinArt.Hint), new Vector2(96, 96), Vector2.Zero);
        var hint = hintObject.AddComponent<TextTweener>();
        hint.m_Object = hintIcon.SceneObject;
        hint.m_MinValue = 0.9f;
        hint.m_MaxValue = 1.1f;
        hint.m_ChangeValue = 0.008f;

        var finger = Img("CourseFinger", root, S(SkinArt.Finger), new Vector2(72, 88), new Vector2(0, -330)).SceneObject;
        finger.Transform.LocalRotation = 0;
        finger.AddComponent<FingerNudge>();
        finger.SetActive(false);

        // ---- overlay: fireworks and hearts above the windows too (a new best celebrates over the
        // results, a continue's hearts over its offer), below the flying coins and the toast
        var overlay = new SceneObject("Overlay", root);
        overlay.AddComponent<Canvas>().SortOrder = WindowsSceneBuilder.SortOrder + 5;
        var fireworks = Fireworks(overlay.Transform, S(SkinArt.Spark));
        var hearts = Hearts(overlay.Transform, S(SkinArt.Heart));
        effects.m_FireEffect = fireworks;
        effects.m_Heart = hearts;

        var play = main.AddComponent<GamePlayManager>();
        play.m_Content = content;
        play.m_ContentRoot = slide.Transform;
        play.m_Canvas = canvas;
        play.m_ScoreText = score;
        play.m_MaxScoreText = best;
        play.m_Next = next;
        play.m_TextTweener = hint;
        play.m_newBest = newBest;
        play.m_ClassicUI = classic;
        play.m_LevelUI = levelUi;

        // ---- who follows the board's events (the flow controller listens for its windows itself)
        audio.Listen(play.Events);
        effects.Listen(play.Events);
        shaker.Listen(play.Events);
        scoreHitManager.Listen(play.Events);
        main.AddComponent<MergeReports>().Listen(play.Events);
        return canvasObject;
    }

    static T Item<T>(SceneObject root, int id) where T : ItemBase, new()
    {
        var item = new SceneObject(typeof(T).Name, root.Transform).AddComponent<T>();
        item.m_ItemID = id;
        return item;
    }

    static Image Img(string name, Transform parent, Sprite? sprite, Vector2? size = null, Vector2? at = null)
    {
        var o = new SceneObject(name, parent);
        var img = o.AddComponent<Image>();
        img.Sprite = sprite;
        img.RaycastTarget = false;
        o.Transform.SizeDelta = size ?? sprite?.Size ?? Vector2.Zero;
        if (at.HasValue) o.Transform.LocalPosition = new Vector3(at.Value, 0);
        return img;
    }

    static Text Label(string name, Transform parent, string value, float size, Color color, Vector2 box, Vector2 at)
    {
        var o = new SceneObject(name, parent);
        var t = o.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Bold = true;
        t.Color = color;
        t.RaycastTarget = false;
        t.Wrap = false;
        t.BestFit = true;
        t.MinFontSize = size * 0.5f;
        o.Transform.SizeDelta = box;
        o.Transform.LocalPosition = new Vector3(at, 0);
        return t;
    }

    /// A template the board copies in play, kept among the scene's assets so what it shows
    /// (its pictures, its text's glyphs) is painted during the loading window.
    static SceneObject Template(Scene scene, string name)
    {
        var template = SceneObject.CreateTemplate(name);
        scene.Assets.Register(TemplatePath + name, template);
        return template;
    }

    /// Where the board's templates sit among the scene's assets.
    public const string TemplatePath = "Prefabs/Board/";

    static SceneObject MergeEffectTemplate(SceneObject template, Sprite spark)
    {
        var burst = new SceneObject("Sparks", template.Transform);
        var p = burst.AddComponent<ParticleEmitter>();
        p.Loop = false;
        p.Duration = 0.5f;
        // big enough to read as a burst on every skin's board, dark or pale
        p.Burst = 24;
        p.Shape = EmitterShape.Circle;
        p.Radius = 30;
        p.SpeedMin = 160;
        p.SpeedMax = 300;
        p.LifetimeMin = 0.35f;
        p.LifetimeMax = 0.7f;
        p.Drag = 3f;
        p.StartSize = 30;
        p.EndSize = 8;
        p.SizeVariation = 0.4f;
        p.Sprite = spark;
        return template;
    }

    static SceneObject ScoreLabelTemplate(SceneObject template, SkinStyle style)
    {
        var text = new SceneObject("Text", template.Transform);
        var t = text.AddComponent<Text>();
        t.FontSize = 40;
        t.Bold = true;
        t.Color = style.HudText;
        t.OutlineColor = Color.White;
        t.OutlineWidth = 3;
        t.RaycastTarget = false;
        t.Wrap = false;
        text.Transform.SizeDelta = new Vector2(200, 50);
        var tweener = template.AddComponent<ScoreTweener>();
        tweener.m_Score = t;
        tweener.m_time = 0.8f;
        tweener.m_Offset = new Vector3(0, 90, 0);
        return template;
    }

    static SceneObject Fireworks(Transform parent, Sprite spark)
    {
        var o = new SceneObject("Fireworks", parent);
        float[] xs = { -200, 0, 200 };
        for (var i = 0; i < xs.Length; i++)
        {
            var burst = new SceneObject($"Burst{i}", o.Transform);
            burst.Transform.LocalPosition = new Vector3(xs[i], 380 - 60 * (i % 2), 0);
            var p = burst.AddComponent<ParticleEmitter>();
            p.Loop = true;
            p.Duration = 0.9f + 0.15f * i;
            p.Burst = 40;
            p.Capacity = 160;
            p.Shape = EmitterShape.Point;
            p.SpeedMin = 120;
            p.SpeedMax = 320;
            p.LifetimeMin = 0.6f;
            p.LifetimeMax = 1.1f;
            p.Gravity = new Vector2(0, -260);
            p.Drag = 1.2f;
            p.StartSize = 16;
            p.EndSize = 3;
            p.Sprite = spark;
            p.Gradient = new ColorGradient((0f, Color.FromHex("#FFE066")), (0.5f, Color.FromHex(i == 1 ? "#FF5C8A" : "#5CC4F2")), (1f, Color.FromHex("#FFFFFF00")));
        }
        o.SetActive(false);
        return o;
    }

    static SceneObject Hearts(Transform parent, Sprite heart)
    {
        var o = new SceneObject("Hearts", parent);
        o.Transform.LocalPosition = new Vector3(0, -200, 0);
        var p = o.AddComponent<ParticleEmitter>();
        p.Loop = false;
        p.Duration = 1.5f;
        p.RatePerSecond = 18;
        p.Burst = 6;
        p.Shape = EmitterShape.Cone;
        p.AngleMin = 70;
        p.AngleMax = 110;
        p.Radius = 160;
        p.SpeedMin = 120;
        p.SpeedMax = 220;
        p.LifetimeMin = 1f;
        p.LifetimeMax = 1.6f;
        p.StartSize = 40;
        p.EndSize = 26;
        p.StartColor = Color.White;
        p.EndColor = Color.White.WithAlpha(0f);
        p.Sprite = heart;
        o.SetActive(false);
        return o;
    }
}
