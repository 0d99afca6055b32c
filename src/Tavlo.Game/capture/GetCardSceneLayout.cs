using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The card scene "GetCard", drawn by an orthographic camera at 100 reference pixels a unit: the
/// night backdrop, the card (hidden until the reveal) over turning rays of light, and below it the
/// Master's cut-in band with its six picture and background variants.
/// </summary>
public static class GetCardSceneLayout
{
    public const float PIXELS_PER_UNIT = 100;
    public static readonly Vector3 CARD_AT = new(0, 1.6f, 0);
    public static readonly Vector3 CARD_SIZE = new(6.4f, 9f, 1);
    public static readonly Vector3 CUT_IN_AT = new(0, -6.2f, -1);
    public static readonly Vector3 CUT_IN_SIZE = new(10.8f, 5.6f, 1);
    public const string CARD_REVEAL = "CardReveal";
    public const float CARD_LENGTH = 4.2f;
    public const string CUT_IN_SWEEP = "CutIn";
    public const float CUT_IN_SWEEP_DISTANCE = 12f;
    public const float LIGHT_SIZE = 12f;
    public const float LIGHT_TURN_SECONDS = 40f;

    private static readonly Color CARD_FALLBACK = Color.ParseHex("#F4E9D2");

    public static void build(Scene scene)
    {
        GameSceneCommon.addGameManager(scene);
        scene.Root("CardGuard").Add(new BaseScene());
        var world = scene.Root("World");
        var camera = world.Child("Main Camera").Place(new Vector3(0, 0, -20)).Add(new Camera
        {
            Orthographic = true, OrthographicSize = 1920 / PIXELS_PER_UNIT / 2, ClearFlags = CameraClearFlags.SolidColor, BackgroundColor = UISprites.NIGHT,
        });
        camera.GameObject.Tag = Camera.MainCameraTag;
        quad(world.Child("Backdrop").Place(new Vector3(0, 0, 10), scale: new Vector3(10.8f, 19.2f, 1)), CaptureUtils.material(ContentPaths.CARD_BACKDROP, UISprites.NIGHT));

        var card = world.Child("Card").Place(CARD_AT, scale: CARD_SIZE);
        var light = card.Child("Light").Place(new Vector3(0, 0, 1), scale: new Vector3(LIGHT_SIZE / CARD_SIZE.X, LIGHT_SIZE / CARD_SIZE.Y, 1));
        quad(light, CaptureUtils.material(ContentPaths.CARD_LIGHT, Color.Clear));
        light.Add(new LightSpin { m_SecondsPerTurn = LIGHT_TURN_SECONDS });
        var cardMesh = quad(card, CaptureUtils.material(ContentPaths.CARD_BLANK, CARD_FALLBACK, CardAnim.CARD_TEXTURE));
        card.Add(new CardAnim { m_CardMesh = cardMesh });
        card.Add(new Animator { DefaultState = CARD_REVEAL }).AddState(cardReveal());
        card.GameObject.SetActive(false);

        var cutIn = world.Child("CutIn").Place(CUT_IN_AT, scale: CUT_IN_SIZE);
        var band = quad(cutIn.Child("Band"), new Material(ShaderKind.UnlitTransparent));
        var master = quad(cutIn.Child("Master").Place(new Vector3(0, 0, -0.1f)), new Material(ShaderKind.UnlitTransparent));
        var masters = new Material[CutInAnim.VARIANTS_PER_GROUP * 2];
        var bands = new Material[masters.Length];
        for (int i = 0; i < masters.Length; i++)
        {
            masters[i] = CaptureUtils.material(CaptureUtils.cutInMaster(i), Color.Clear);
            bands[i] = CaptureUtils.material(CaptureUtils.cutInBand(i), UISprites.GOLD);
        }
        cutIn.Add(new CutInAnim { m_CutInCHMesh = master, m_CutInBGMeshes = [band], m_CHMaterials = masters, m_BGMaterials = bands });
        cutIn.Add(new Animator { DefaultState = CUT_IN_SWEEP }).AddState(cutInSweep());
        cutIn.GameObject.SetActive(false);

        scene.Root("GetCardScene").Add(new GetCardScene { m_Card = card.GameObject, m_CutIn = cutIn.GameObject });
    }

    /// <summary>The card turns in from edge-on and swells, with a sparkle at each step; the list follows at its end.</summary>
    private static AnimationClip cardReveal()
    {
        var size = CARD_SIZE;
        return new AnimationClip(CARD_REVEAL,
        [
            new AnimationTrack("", AnimatedProperty.LocalScale,
                (0, size * 0.35f), (0.6f, size * 1.05f), (0.8f, size), (1.1f, size), (1.35f, size * 1.08f), (1.7f, size), (CARD_LENGTH, size)),
            new AnimationTrack("", AnimatedProperty.LocalEulerAngles, (0, new Vector3(0, 90, 0)), (0.7f, Vector3.Zero)),
        ],
        [
            new AnimationEvent(0.05f, nameof(CardAnim.playSound1)),
            new AnimationEvent(1.1f, nameof(CardAnim.playSound2)),
            new AnimationEvent(2.0f, nameof(CardAnim.playSound3)),
            new AnimationEvent(CARD_LENGTH, nameof(CardAnim.endAnimation)),
        ]);
    }

    /// <summary>The cut-in band sweeps in from the right with its whoosh, holds, and sweeps out to the left.</summary>
    private static AnimationClip cutInSweep()
    {
        var away = new Vector3(CUT_IN_SWEEP_DISTANCE, 0, 0);
        return new AnimationClip(CUT_IN_SWEEP,
        [
            new AnimationTrack("", AnimatedProperty.LocalPosition, (0, CUT_IN_AT + away), (0.35f, CUT_IN_AT), (2.2f, CUT_IN_AT), (2.55f, CUT_IN_AT - away)),
        ],
        [new AnimationEvent(0.02f, nameof(CutInAnim.playSoundCutIn))]);
    }

    private static MeshRenderer quad(Transform t, Material material)
    {
        t.Add(new MeshFilter { Mesh = Mesh.Quad });
        return t.Add(new MeshRenderer { Material = material });
    }
}
