using System.Globalization;
using System.Numerics;
using Tavlo.Engine.Audio;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Input;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Physics;
using Tavlo.Engine.Rendering;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.Typography;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The capture scene "servant_get1": a small 3D world drawn over the live camera picture (a street
/// stands in until the camera's first frame), the servant standing on the ground five units ahead
/// with its shadow, the shooter below the view, the stone button, the hidden count, the capture
/// overlay and the parchment cover, the scene's sound table on "Sound", and the photo mode.
/// </summary>
public static class CaptureSceneLayout
{
    public const string MUSIC = "bgm_capture";
    public const string THROW_SOUND = "se_throw";
    public const string TURN_SOUND = "se_hop";
    public const string CAPTURE_SOUND = "se_capture";
    public const string HIT_SOUND_PREFIX = "se_hit";
    public const int HIT_SOUNDS = 15;

    public const string WORLD = "World";
    public const string SERVANT = "Servant";
    public const string SHOOTER = "Shooter";
    public const string STONE_BUTTON = "StoneBtn";
    public const string CAPTURE_OVERLAY = "Can";
    public const string COVER = "FadeLayer";
    public const string NUMBER_POP = "Pop";

    /// <summary>The servant's parent: the picture rests at local y −2.05, its feet on the ground.</summary>
    public static readonly Vector3 CHARACTER_ROOT = new(0, 3.04f, 5f);
    public static readonly Vector3 CAMERA_AT = new(0, 1.2f, 0);
    public const float CAMERA_PITCH = 4f;
    /// <summary>Just below the view, as if from the player's hand, tipped down so the arcs come down on the servant.</summary>
    public static readonly Vector3 SHOOTER_AT = new(0, 0.1f, 0.8f);
    public const float SHOOTER_PITCH = 8f;
    public const float STONE_RADIUS = 0.09f;
    public const float STONE_MASS = 0.2f;
    /// <summary>The servant's collider is deeper than its flat picture, so no fast stone passes through between two steps.</summary>
    public const float SERVANT_DEPTH = 4f;

    /// <summary>The parchment cover hides the scene under the capture overlay, which stays readable on top of it.</summary>
    public const int COVER_SORTING_ORDER = 10;
    public const int OVERLAY_SORTING_ORDER = 20;
    private static readonly Vector2 BUTTON_SIZE = new(320, 320);
    private static readonly Color STONE_GREY = Color.ParseHex("#A39E93");

    public static void build(Scene scene)
    {
        GameSceneCommon.addGameManager(scene);
        scene.Root("CaptureGuard").Add(new BaseScene());
        var sound = buildSound(scene);

        var webcam = CameraViewLayout.build(scene, PictureCache.load(ContentPaths.CAPTURE_STREET)?.Texture);
        var world = scene.Root(WORLD);
        var camera = world.Child("Main Camera").Place(CAMERA_AT, euler: new Vector3(CAMERA_PITCH, 0, 0));
        camera.GameObject.Tag = Camera.MainCameraTag;
        var mainCamera = camera.Add(new Camera { ClearFlags = CameraClearFlags.Depth, FieldOfView = 60 });
        world.Child("Ground").Place(new Vector3(0, -0.5f, 0)).Add(new BoxCollider { Size = new Vector3(40, 1, 40) });
        var character = buildCharacter(world);
        var shooter = world.Child(SHOOTER).Place(SHOOTER_AT, euler: new Vector3(SHOOTER_PITCH, 0, 0));

        var canvas = scene.UiRoot("Canvas");
        canvas.Add(new Canvas { RenderMode = CanvasRenderMode.ScreenSpaceOverlay });
        var counter = canvas.Add(new HitCounter());
        var indicatorText = UIKit.label(canvas.Child("CountIndicator").PinTop(40, 80), "", 44, UISprites.PARCHMENT, bold: true);
        indicatorText.Enabled = false;
        counter.indicator = indicatorText.Transform.Add(new CountIndicator { m_Text = indicatorText });

        var button = buildStoneButton(canvas);
        var overlay = buildOverlay(scene);
        character.m_FadeLayer = buildCover(scene);

        var stone = stoneTemplate(counter, world.Child("HitEffects").Add(new HitEffects()));
        shooter.Add(new AddStone { stone = stone });
        var thrower = canvas.Add(new CanvasContrl
        {
            Shooter = shooter,
            worldObj = world,
            StoneBtn = button,
            can = overlay,
            snd = sound,
            stone = stone,
        });
        thrower.OnHit.AddListener(counter.OnHit);
        counter.OnGet.AddListener(character.OnGet);
        ServantGetSceneLayout.attach(scene, canvas, webcam, mainCamera, thrower, character, counter, button.GameObject, [indicatorText.GameObject]);
    }

    private static SoundCtrl buildSound(Scene scene)
    {
        var hits = new List<AudioClip>();
        for (int i = 0; i < HIT_SOUNDS; i++)
        {
            if (AudioManager.loadSound(HIT_SOUND_PREFIX + i.ToString("00", CultureInfo.InvariantCulture)) is { } clip)
                hits.Add(clip);
        }
        var throwSound = AudioManager.loadSound(THROW_SOUND);
        return scene.Root(stoneAnime.SOUND_OBJECT).Add(new SoundCtrl
        {
            SoundClip = throwSound is null ? [] : [throwSound],
            SoundClip14 = hits,
            bgm = AudioManager.loadSound(MUSIC),
        });
    }

    private static characterAnime buildCharacter(Transform world)
    {
        var root = world.Child("Character").Place(CHARACTER_ROOT);
        // The shadow stands just behind the feet, so its lower half shows on the ground.
        var kage = root.Child("kage").Place(new Vector3(0, -3.03f, 0.05f), scale: new Vector3(1.4f, 0.42f, 1));
        kage.Add(new MeshFilter { Mesh = Mesh.Quad });
        kage.Add(new MeshRenderer { Material = CaptureUtils.material(ContentPaths.CAPTURE_SHADOW, new Color(0, 0, 0, 0.3f)) });

        // A 1:2 quad until the servant's own picture sizes it.
        var servant = root.Child(SERVANT).Place(new Vector3(0, -2.05f, 0), scale: new Vector3(1, 2, 0.1f));
        servant.GameObject.Tag = stoneAnime.TARGET_TAG;
        servant.Add(new MeshFilter { Mesh = Mesh.Quad });
        servant.Add(new MeshRenderer { Material = new Material(ShaderKind.UnlitTransparent) { Name = "servant" } });
        servant.Add(new BoxCollider { Size = new Vector3(1, 1, SERVANT_DEPTH) });
        servant.Add(new AudioSource { PlayOnAwake = false, Clip = AudioManager.loadSound(TURN_SOUND) });
        servant.Add(new AudioSource { PlayOnAwake = false, Clip = AudioManager.loadSound(CAPTURE_SOUND) });
        return servant.Add(new characterAnime { kage = kage });
    }

    private static Button buildStoneButton(RectTransform canvas)
    {
        var at = canvas.Child(STONE_BUTTON).Pin(Anchor.Bottom, BUTTON_SIZE, new Vector2(0, 140));
        var sprite = PictureCache.load(ContentPaths.STONE_BUTTON);
        at.Add(new Image { Sprite = sprite, Color = UISprites.tint(sprite, UISprites.GOLD), PreserveAspect = true });
        var button = at.Add(new Button { PressedSprite = PictureCache.load(ContentPaths.STONE_BUTTON_PRESSED), PressedColor = Color.White });
        // Space is the finger on the stone: held, it throws as a held press does.
        button.PressKeys.Add(Key.Space);
        return button;
    }

    /// <summary>The capture overlay: the success banner over the servant's name plate, hidden until the capture fades it in.</summary>
    private static CanvasGroup buildOverlay(Scene scene)
    {
        var root = scene.UiRoot(CAPTURE_OVERLAY);
        root.Add(new Canvas { RenderMode = CanvasRenderMode.ScreenSpaceOverlay, SortingOrder = OVERLAY_SORTING_ORDER });
        var group = root.Add(new CanvasGroup { Alpha = 0 });
        UIKit.picture(root.Child("Banner").Pin(Anchor.Center, new Vector2(1000, 360), new Vector2(0, 160)), PictureCache.load(ContentPaths.CAPTURE_BANNER));
        var name = ServantModel.getInstance()?.getServantNameSprite(CommonData.s_ServantIdTaking);
        if (name is not null)
            UIKit.picture(root.Child("Name").Pin(Anchor.Center, new Vector2(900, 220), new Vector2(0, -120)), name);
        root.GameObject.SetActive(false);
        return group;
    }

    private static GameObject buildCover(Scene scene)
    {
        var root = scene.UiRoot(COVER);
        root.Add(new Canvas { RenderMode = CanvasRenderMode.ScreenSpaceOverlay, SortingOrder = COVER_SORTING_ORDER });
        root.Add(new Image { Color = UISprites.PARCHMENT.WithAlpha(0), RaycastTarget = true });
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    /// <summary>The hit number pops up, rises and shrinks away; its last frame removes the popup.</summary>
    private static AnimationClip numberPop() => new(NUMBER_POP,
    [
        new AnimationTrack("", AnimatedProperty.LocalScale, (0, new Vector3(0.2f)), (0.15f, new Vector3(1.15f)), (0.25f, Vector3.One), (0.5f, Vector3.One), (0.65f, Vector3.Zero)),
        new AnimationTrack("", AnimatedProperty.LocalPosition, (0, Vector3.Zero), (0.65f, new Vector3(0, 60, 0))),
    ],
    [new AnimationEvent(0.65f, nameof(Number.endAnimation))]);

    private static Template stoneTemplate(HitCounter counter, HitEffects effects)
    {
        var flash = new Template("HitFlash", (scene, parent) =>
        {
            var t = scene.CreateObject("HitFlash", parent).Transform;
            t.Add(new MeshFilter { Mesh = Mesh.Quad });
            t.Add(new MeshRenderer { Material = new Material(ShaderKind.UnlitTransparent), SortingOrder = 2 });
            t.Add(new Billboard());
            t.Add(new hit { m_TexYellow = PictureCache.load(ContentPaths.CAPTURE_HIT)?.Texture, m_HitCounter = counter });
            return t.GameObject;
        });
        var number = new Template("HitNumber", (scene, parent) =>
        {
            var rect = new RectTransform();
            scene.CreateObject("HitNumber", parent, rect);
            rect.SizeDelta = new Vector2(240, 160);
            rect.LocalScale = new Vector3(0.005f);
            rect.Add(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, SortingOrder = 3 });
            var anim = rect.Child("Anim").Fill();
            anim.Add(new CanvasGroup());
            anim.Add(new Text
            {
                FontSize = 110, Bold = true, Color = UISprites.GOLD, Alignment = TextAnchor.MiddleCenter,
                HorizontalOverflow = HorizontalWrapMode.Overflow,
            });
            anim.Add(new Outline { EffectColor = UISprites.INK, EffectDistance = new Vector2(5, -5) });
            anim.Add(new Number());
            anim.Add(new Animator { DefaultState = NUMBER_POP }).AddState(numberPop());
            return rect.GameObject;
        });
        effects.flash = flash;
        effects.number = number;
        // The dust's tint never changes, so every stone shares one material; each stone's own fades.
        var dustMaterial = CaptureUtils.material(ContentPaths.CAPTURE_DUST, STONE_GREY.WithAlpha(0.5f));
        return new Template("Stone", (scene, parent) =>
        {
            var t = scene.CreateObject("Stone", parent).Transform;
            t.Add(new SphereCollider { Radius = STONE_RADIUS });
            t.Add(new Rigidbody { Mass = STONE_MASS, Bounciness = 0.35f });
            var visual = t.Child("StoneVisual").Place(Vector3.Zero, scale: new Vector3(STONE_RADIUS * 2.2f));
            visual.Add(new MeshFilter { Mesh = Mesh.Quad });
            var look = visual.Add(new MeshRenderer { Material = CaptureUtils.material(ContentPaths.STONE_PICTURE, STONE_GREY), SortingOrder = 1 });
            visual.Add(new Billboard());
            var dustNode = t.Child("Dust");
            var dust = dustNode.Add(new ParticleSystem
            {
                Material = dustMaterial, PlayOnEnable = false, SortingOrder = 1,
                EmissionRate = 40, Lifetime = 0.5f, StartSpeed = 0.4f, StartSize = 0.12f, EndSize = 0.3f, ShapeRadius = STONE_RADIUS, Gravity = new Vector3(0, -0.6f, 0),
            });
            t.Add(new stoneAnime { effects = effects, ps = dust, psTrn = dustNode, Stone = look, m_HitCounter = counter });
            return t.GameObject;
        });
    }
}
