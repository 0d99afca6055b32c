using System.Globalization;
using System.Numerics;
using Tavlo.Engine.Audio;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.Typography;
using Tavlo.Engine.UI;
using Color = Tavlo.Engine.Graphics.Color;
using Image = Tavlo.Engine.UI.Image;

using static Tavlo.Game.UIKit;

namespace Tavlo.Game;

/// <summary>
/// The map scene: the illustrated ground with its ring road, landmarks, drifting clouds and a far
/// background; the route of spots below "points"; the avatar; the map camera on a rig over the
/// avatar and the zoom camera below "Camera_Root2"; the spawner with its marker template; and the
/// interface with "go", the list and profile buttons, the settings' gear and the input lock. The avatar starts before
/// the spawner: a leg it sets up anew clears the saved group before the spawner restores it, while
/// the same leg as before keeps it.
/// </summary>
public static class MapSceneLayout
{
    public const string GO_CAPTION = "すすむ";
    public const string LIST_CAPTION = "サーヴァント";
    public const string PROFILE_CAPTION = "マスター";
    public const string LEVEL_FORMAT = "Lv.{0}";
    public const string STEP_SOUND = "se_step";
    public const string APPEAR_SOUND = "se_appear";
    public const string ZOOM_SOUND = "se_zoom";

    /// <summary>The ground's side in world units; the ground picture is 2048 pixels a side.</summary>
    public const float GROUND_SIZE = 36;
    private const float GROUND_PIXELS = 2048;
    /// <summary>The meadows and the country around the town (three ground sides), and the side of one meadow picture (1024 pixels at the ground's scale).</summary>
    private const float FIELDS_SIZE = 108;
    private const float FIELDS_TILE = GROUND_SIZE / 2;
    /// <summary>The ring road painted on the ground: half its side and its corner radius, in ground pixels.</summary>
    private const float ROAD_HALF_SIDE = 724;
    private const float ROAD_CORNER = 420;
    private const float MARKER_SCALE = 1.5f;
    private const float AVATAR_SIZE = 2.1f;

    private const float CAMERA_DISTANCE = 21;
    private static readonly Vector3 CAMERA_PITCH = new(42, 0, 0);
    private static readonly Color SKY = Color.ParseHex("#2A2F5C");

    // The three palettes: day light, golden dusk, indigo night.
    private static readonly Color DAY = new(1, 1, 1, 1);
    private static readonly Color DUSK = new(1, 0.86f, 0.68f, 1);
    private static readonly Color NIGHT = new(0.62f, 0.66f, 0.92f, 1);

    /// <summary>A picture quad standing on its bottom edge.</summary>
    public static readonly Mesh STANDING_QUAD = new(
        [new(-0.5f, 1, 0), new(0.5f, 1, 0), new(0.5f, 0, 0), new(-0.5f, 0, 0)],
        [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
        [0, 1, 2, 0, 2, 3],
        name: "StandingQuad");

    private static readonly (string Name, Vector2 Pixel, float Height)[] LANDMARKS =
    [
        ("clocktower", new(1024, 1024), 4.2f),
        ("fountain", new(1180, 1180), 2.2f),
        ("windmill", new(300, 300), 3.6f),
        ("chapel", new(1748, 300), 3.6f),
        ("gate", new(300, 1748), 3.2f),
        ("lighthouse", new(1748, 1748), 3.8f),
    ];

    private static readonly (int Picture, Vector3 At, float Size)[] CLOUDS =
    [
        (0, new(-6, 5.5f, 4), 9), (1, new(8, 6, -5), 8), (2, new(-10, 6.5f, -12), 10),
        (0, new(11, 5, 12), 8), (1, new(2, 7, 16), 11), (2, new(-14, 5.5f, 14), 9),
    ];

    public static void build(Scene scene)
    {
        GameSceneCommon.addGameManager(scene);

        var map = scene.Root("Map");
        var tinted = new List<Renderer>();
        tinted.AddRange(ground(map));
        tinted.AddRange(landmarks(map));
        var points = route(map);
        // The character's picture is centred and five units tall: shrunk and lifted to stand beside the road.
        var corinSpot = points.GetChild(ServantsController.CORIN_APPEAR_INDEX).Child("CorinStand").Place(new Vector3(1.6f, 1.15f, 0.6f), scale: new Vector3(0.45f));

        var (avatar, gif) = buildAvatar(map);
        var (rig, camera1) = mapCamera(scene, avatar);
        var (zoomRoot, camera2) = zoomCamera(scene);
        far(map, rig, tinted);
        clouds(map);
        scene.Root("MC8");

        var hud = hudCanvas(scene);
        var lockObj = hud.Child("LockObj").Fill();
        lockObj.Add(new Image { Color = Color.Clear, RaycastTarget = true });
        lockObj.GameObject.SetActive(false);

        var controller = scene.Root("MapScene").Add(new MapScene { m_CorinSpot = corinSpot, m_LockObj = lockObj.GameObject, m_MapCamera = camera1 });
        controller.m_CorinObj?.AddComponent(new Billboard { OnlyAboutY = true });

        var pointer = scene.Root("Pointer");
        pointer.Add(new PointerManager { m_Popup = GameEndingManager.Instance?.m_PopupConfirm });

        var zoomObject = scene.Root("CameraZoom");
        var zoom = zoomObject.Add(new CameraZoomCnt
        {
            camera1 = camera1,
            camera2 = camera2,
            camera2_Root = zoomRoot,
            servant = scene.Engine.Scenes.Find("MC8")?.Transform,
            se = AudioManager.loadSound(ZOOM_SOUND),
            sound01 = zoomObject.Add(new AudioSource { PlayOnAwake = false }),
        });

        var player = avatar.Add(new PlayerController { m_Gif = gif });
        player.reloadSpotList();
        rig.GetComponent<MapCameraFollow>()!.m_Player = player;
        var servants = map.Child("Servants");
        player.m_ServantController = servants.Add(new ServantsController
        {
            m_ServantPrefab = markerTemplate(pointer.GameObject),
            m_ServantParent = servants,
            m_Player = player,
            m_CameraZoomController = zoom,
        });

        buttons(hud, controller, player);
        SettingsPopupLayout.gear(hud, SettingsPopupLayout.build(hud));
        lockObj.SetAsLastSibling();

        foreach (var renderer in tinted)
            renderer.Transform.Add(new colorchange { color1 = DUSK, color2 = DAY, color3 = NIGHT, m_Renderer = renderer });
        map.Child("Colors").Add(new ColorManager());
    }

    private static Vector3 groundPoint(Vector2 pixel)
        => new((pixel.X / GROUND_PIXELS - 0.5f) * GROUND_SIZE, 0, (0.5f - pixel.Y / GROUND_PIXELS) * GROUND_SIZE);

    private static Material picture(string? path, string textureProperty = Material.MainTexProperty)
    {
        var material = new Material(ShaderKind.UnlitTransparent) { MainTexturePropertyName = textureProperty };
        material.SetTexture(textureProperty, path is null ? null : PictureCache.load(path)?.Texture);
        return material;
    }

    private static MeshRenderer quad(Transform at, Mesh mesh, Material material)
    {
        at.Add(new MeshFilter { Mesh = mesh });
        return at.Add(new MeshRenderer { Material = material });
    }

    private static MeshRenderer[] ground(Transform map)
    {
        // The town's ground fades at its edges into meadows that tile on around it.
        var meadow = PictureCache.load(ContentPaths.MAP_FIELDS)?.Texture;
        if (meadow is not null)
            meadow.WrapMode = WrapMode.Repeat;
        var outskirts = map.Child("Outskirts").Place(new Vector3(0, -0.05f, 0), scale: new Vector3(FIELDS_SIZE / 10, 1, FIELDS_SIZE / 10));
        var around = new Material { MainTexture = meadow, MainTextureScale = new Vector2(FIELDS_SIZE / FIELDS_TILE), TintPropertyName = colorchange.TINT_PROPERTY };
        // Over the meadow the country: the river going on, fields and farms, and plain meadow where it meets the town.
        var country = map.Child("Country").Place(new Vector3(0, -0.025f, 0), scale: new Vector3(FIELDS_SIZE / 10, 1, FIELDS_SIZE / 10));
        var land = picture(ContentPaths.MAP_COUNTRY);
        land.TintPropertyName = colorchange.TINT_PROPERTY;
        var ground = map.Child("Ground").Place(Vector3.Zero, scale: new Vector3(GROUND_SIZE / 10, 1, GROUND_SIZE / 10));
        var material = new Material { MainTexture = PictureCache.load(ContentPaths.MAP_GROUND)?.Texture, TintPropertyName = colorchange.TINT_PROPERTY };
        return [quad(outskirts, Mesh.Plane, around), quad(country, Mesh.Plane, land), quad(ground, Mesh.Plane, material)];
    }

    private static IEnumerable<MeshRenderer> landmarks(Transform map)
    {
        var root = map.Child("Landmarks");
        foreach (var (name, pixel, height) in LANDMARKS)
        {
            var at = root.Child(name).Place(groundPoint(pixel), scale: new Vector3(height * 2 / 3, height, 1));
            at.Add(new Billboard { OnlyAboutY = true });
            var material = picture(ContentPaths.MAP_FOLDER + "landmark_" + name + ".png");
            material.TintPropertyName = colorchange.TINT_PROPERTY;
            yield return quad(at, STANDING_QUAD, material);
        }
    }

    private static Transform route(Transform map)
    {
        var points = map.Child(PlayerController.POINTS_OBJECT);
        float scale = GROUND_SIZE / GROUND_PIXELS;
        var spots = MapRoute.spots(ROAD_HALF_SIDE * scale, ROAD_CORNER * scale);
        for (int i = 0; i < spots.Length; i++)
            points.Child("point" + i).Place(spots[i]).Add(new point());
        return points;
    }

    private static (Transform Avatar, GifTextureScript Gif) buildAvatar(Transform map)
    {
        var avatar = map.Child("Avatar");
        avatar.Add(new AudioSource { Clip = AudioManager.loadSound(STEP_SOUND), Loop = true, Enabled = false });
        var body = avatar.Child("Picture").Place(Vector3.Zero, scale: new Vector3(AVATAR_SIZE));
        body.Add(new Billboard { OnlyAboutY = true });
        var renderer = quad(body, STANDING_QUAD, new Material(ShaderKind.UnlitTransparent));
        var gif = body.Add(new GifTextureScript
        {
            waiting1 = frames("female_wait_", 4),
            walking1 = frames("female_walk_", 6),
            waiting2 = frames("male_wait_", 4),
            walking2 = frames("male_walk_", 6),
            changeFrameSecond = 0.14f,
            m_Renderer = renderer,
        });
        return (avatar, gif);
    }

    private static Texture[] frames(string prefix, int count)
        => Enumerable.Range(0, count).Select(i => PictureCache.load(ContentPaths.AVATAR_FOLDER + prefix + i + ".png")?.Texture).OfType<Texture>().ToArray();

    private static (Transform Rig, Camera Camera) mapCamera(Scene scene, Transform avatar)
    {
        // The rig carries the tilt and the camera sits back along it, so the zoom camera that takes
        // the rig's place flies straight down the line of sight onto a marker.
        var rig = scene.Root("Camera_Root").Place(Vector3.Zero, CAMERA_PITCH);
        rig.Add(new MapCameraFollow { m_Target = avatar });
        var eye = rig.Child("MapCamera").Place(new Vector3(0, 0, -CAMERA_DISTANCE));
        eye.GameObject.Tag = Camera.MainCameraTag;
        var camera = eye.Add(new Camera { FieldOfView = 55, NearClipPlane = 0.3f, FarClipPlane = 200, ClearFlags = CameraClearFlags.SolidColor, BackgroundColor = SKY });
        return (rig, camera);
    }

    private static (Transform Root, Camera Camera) zoomCamera(Scene scene)
    {
        var root = scene.Root("Camera_Root2");
        var camera = root.Child("ZoomCamera").Add(new Camera
        {
            FieldOfView = 55, Depth = 1, FarClipPlane = 200, ClearFlags = CameraClearFlags.SolidColor, BackgroundColor = SKY, Enabled = false,
        });
        return (root, camera);
    }

    /// <summary>Hills and sky standing far ahead of the camera, and following it.</summary>
    private static void far(Transform map, Transform rig, List<Renderer> tinted)
    {
        var follow = map.Child("Far");
        follow.Add(new mapFarPositopn { m_Camera = rig });
        var backdrop = follow.Child("Backdrop").Place(new Vector3(0, -2, 28), scale: new Vector3(100, 30, 1));
        var material = new Material { MainTexture = PictureCache.load(ContentPaths.MAP_FAR)?.Texture, TintPropertyName = colorchange.TINT_PROPERTY };
        tinted.Add(quad(backdrop, STANDING_QUAD, material));
    }

    private static void clouds(Transform map)
    {
        var root = map.Child("Clouds");
        int n = 0;
        foreach (var (pictureIndex, at, size) in CLOUDS)
        {
            var cloud = root.Child("Cloud" + n++).Place(at, new Vector3(90, n * 47, 0), new Vector3(size, size / 2, 1));
            var material = picture(ContentPaths.MAP_FOLDER + "cloud_" + pictureIndex + ".png");
            material.Color = new Color(1, 1, 1, 0.7f);
            quad(cloud, Mesh.Quad, material);
            cloud.Add(new cloudRotate());
        }
    }

    private static RectTransform hudCanvas(Scene scene)
    {
        var hud = scene.UiRoot("Canvas");
        hud.Add(new Canvas { RenderMode = CanvasRenderMode.ScreenSpaceOverlay });
        return hud;
    }

    private static void buttons(RectTransform hud, MapScene controller, PlayerController player)
    {
        var model = PlayerModel.getInstance();
        var badge = hud.Child("MasterBadge").Pin(Anchor.TopLeft, new Vector2(520, 150), new Vector2(36, -48));
        shadowedPanel(badge);
        label(badge.Child("Name").Fill(left: 40, right: 40, top: 14, bottom: 70), model?.getName() ?? "", 44, UISprites.INK, TextAnchor.MiddleLeft, bold: true);
        label(badge.Child("Level").Fill(left: 40, right: 40, top: 80, bottom: 14), string.Format(CultureInfo.InvariantCulture, LEVEL_FORMAT, model?.getCurrentLevel() ?? 1), 34, UISprites.INK, TextAnchor.MiddleLeft);

        var go = pill(hud.Child("BtnGo").Pin(Anchor.Bottom, new Vector2(400, 150), new Vector2(0, 96)), UISprites.BUTTON_GOLD, GO_CAPTION, 60);
        go.FocusFirst = true;
        go.OnClick.AddListener(player.move);
        var list = pill(hud.Child("BtnListServant").Pin(Anchor.BottomLeft, new Vector2(300, 120), new Vector2(40, 111)), UISprites.BUTTON_TEAL, LIST_CAPTION, 40);
        list.OnClick.AddListener(controller.showListServant);
        var profile = pill(hud.Child("BtnMasterProfile").Pin(Anchor.BottomRight, new Vector2(300, 120), new Vector2(-40, 111)), UISprites.BUTTON_TEAL, PROFILE_CAPTION, 40);
        profile.OnClick.AddListener(controller.showMasterProfile);
    }

    /// <summary>
    /// The marker: circle, glyph, ring of light and rising sparks on the ground, the servant's
    /// picture hopping over them, a tap box, the appearance sound and the "start"/"end" states.
    /// </summary>
    private static Template markerTemplate(GameObject pointer)
    {
        return new Template("ServantMarker", (scene, parent) =>
        {
            var root = scene.CreateObject("ServantMarker", parent).Transform;
            root.LocalScale = new Vector3(MARKER_SCALE);
            var magic = flat(root, "MagicCircle", 0.02f, 1.7f, picture(null, MC_ParticleColor.CIRCLE_TEXTURE_PROPERTY));
            var glyph = flat(root, "circle", 0.03f, 1.0f, picture(null));
            var ring = flat(root, "line", 0.04f, 2.0f, picture(null));
            var sparks = root.Child("tubu").Place(new Vector3(0, 0.05f, 0));
            sparks.Add(new ParticleSystem
            {
                Material = new Material(ShaderKind.UnlitTransparent), EmissionRate = 14, MaxParticles = 40, Lifetime = 1.4f,
                StartSpeed = 0.7f, StartSize = 0.16f, EndSize = 0.04f, ShapeRadius = 0.7f,
            });
            glyph.Transform.Add(new Animator { DefaultState = "spin" }).AddState(new AnimationClip("spin",
                [new AnimationTrack("", AnimatedProperty.LocalEulerAngles, (0f, new Vector3(90, 0, 0)), (12f, new Vector3(90, 360, 0)))], loop: true));

            var hop = root.Child("Hop").Place(new Vector3(0, 0.05f, 0), scale: Vector3.Zero);
            hop.Add(new pyokopyoko1());
            var face = hop.Child("Servant");
            face.Add(new SurvantBillboard());
            var servantQuad = quad(face, STANDING_QUAD, picture(null, ServantObj.TEXTURE_PROPERTY));

            var tap = root.Child("Button").Place(new Vector3(0, 0.6f, 0));
            var button = tap.Add(new ServantButton { m_Pointer = pointer });
            tap.Add(new RayCollider { Shape = ColliderShape.Box, Size = new Vector3(1.2f, 1.4f, 1.2f) });

            var animator = root.Add(new Animator());
            animator.AddState(new AnimationClip(ServantObj.STATE_START,
            [
                grow("MagicCircle", 0, 0.5f, 1.7f), grow("line", 0.1f, 0.6f, 2.0f), grow("circle", 0.2f, 0.7f, 1.0f),
                new AnimationTrack("Hop", AnimatedProperty.LocalScale, (0f, Vector3.Zero), (0.3f, Vector3.Zero), (0.6f, new Vector3(1.15f)), (0.75f, Vector3.One)),
            ]));
            animator.AddState(new AnimationClip(ServantObj.STATE_END,
            [
                new AnimationTrack("Hop", AnimatedProperty.LocalScale, (0f, Vector3.One), (0.15f, new Vector3(1.1f)), (0.5f, Vector3.Zero)),
                grow("circle", 0, 0.5f, 1.0f, shrink: true), grow("line", 0.1f, 0.6f, 2.0f, shrink: true), grow("MagicCircle", 0.2f, 0.8f, 1.7f, shrink: true),
            ]));
            animator.AddState(new AnimationClip(ServantObj.STATE_STAY,
            [
                new AnimationTrack("Hop", AnimatedProperty.LocalScale, (0f, Vector3.One)),
                full("MagicCircle", 1.7f), full("line", 2.0f), full("circle", 1.0f),
            ]));

            var colour = root.Add(new MC_ParticleColor
            {
                MagicCircle = magic.GameObject, circle = glyph.GameObject, line = ring.GameObject, tubu = sparks.GameObject,
            });
            SummonCircleTextures.assign(colour);
            var marker = root.Add(new ServantObj
            {
                m_ServantRenderer = servantQuad,
                m_MCSource = root.Add(new AudioSource { Clip = AudioManager.loadSound(APPEAR_SOUND), PlayOnAwake = false }),
                m_Animator = animator,
                m_ParticleColor = colour,
                m_ShownWithPicture = [sparks.GameObject, tap.GameObject],
            });
            button.m_ServantObj = marker;
            sparks.GameObject.SetActive(false);
            tap.GameObject.SetActive(false);
            root.GameObject.SetActive(false);
            return root.GameObject;
        });
    }

    private static MeshRenderer flat(Transform root, string name, float height, float size, Material material)
    {
        var at = root.Child(name).Place(new Vector3(0, height, 0), new Vector3(90, 0, 0), Vector3.Zero);
        var renderer = quad(at, Mesh.Quad, material);
        renderer.SortingOrder = -1;
        return renderer;
    }

    private static AnimationTrack full(string path, float size) => new(path, AnimatedProperty.LocalScale, (0f, new Vector3(size, size, 1)));

    private static AnimationTrack grow(string path, float from, float to, float size, bool shrink = false)
    {
        var zero = new Vector3(0, 0, 1);
        var full = new Vector3(size, size, 1);
        return shrink
            ? new AnimationTrack(path, AnimatedProperty.LocalScale, (from, full), (to, zero))
            : new AnimationTrack(path, AnimatedProperty.LocalScale, (from, zero), (to, full));
    }
}
