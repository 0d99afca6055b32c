using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Raylib;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.UI;

namespace Tavlo.Showcase;

/// <summary>
/// Pictures that leave a shared texture page full of holes, for looking at how the device packs its
/// pages again (<c>--scene atlas</c>). Eight tall pictures fill a page; every other one goes; a square
/// that fits in no hole comes. Two more squares take a second page; then the next scene keeps four
/// of the pictures from both pages, which end up on one. Each step logs the device's page count.
/// </summary>
public static class AtlasShowcaseScene
{
    public const string Name = "atlas";

    public const string MergedName = "atlas-merged";

    /// <summary>The pictures' colours by number: 0–7 the tall ones, 8 the square that needs the holes, 9 and 10 the ones that need a second page.</summary>
    public static readonly Color[] Colours =
    [
        Color.ParseHex("#C0392B"), Color.ParseHex("#27AE60"), Color.ParseHex("#2980B9"), Color.ParseHex("#F1C40F"),
        Color.ParseHex("#8E44AD"), Color.ParseHex("#16A085"), Color.ParseHex("#D35400"), Color.ParseHex("#7F8C8D"),
        Color.ParseHex("#E84393"), Color.ParseHex("#00CEC9"), Color.ParseHex("#6C5CE7"),
    ];

    /// <summary>The pictures the next scene keeps: two tall ones and the square from the first page, one square from the second.</summary>
    public static readonly int[] Kept = [0, 2, 8, 10];

    /// <summary>Where picture <paramref name="n"/> is drawn, in reference pixels.</summary>
    public static RectF Place(int n) => new(40 + n % 6 * 170, 200 + n / 6 * 400, 150, 300);

    private static readonly List<Texture> Pictures = [];

    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(Name, Build);
        engine.Scenes.Register(MergedName, BuildMerged);
    }

    private static void Build(Scene scene)
    {
        Pictures.Clear();
        for (int n = 0; n < Colours.Length; n++)
        {
            var bitmap = n < 8 ? new Bitmap(400, 900) : new Bitmap(900, 900);
            bitmap.Fill(Colours[n]);
            // Encoded, as pictures from files are: their pixels leave memory once on a page, so packing again copies them on the GPU.
            Pictures.Add(Texture.FromEncoded(bitmap.EncodePng(), $"atlas picture {n}"));
        }
        var root = scene.UiRoot("Canvas");
        root.Add(new Canvas());
        root.Child("Backdrop").Fill().Add(new Image { Color = Color.Black, RaycastTarget = false });
        var shown = Enumerable.Range(0, Colours.Length).Select(n => Show(root, n)).ToArray();
        root.Add(new Steps { Shown = shown });
    }

    private static void BuildMerged(Scene scene)
    {
        var root = scene.UiRoot("Canvas");
        root.Add(new Canvas());
        root.Child("Backdrop").Fill().Add(new Image { Color = Color.Black, RaycastTarget = false });
        foreach (int n in Kept)
            Show(root, n).SetActive(true);
        root.Add(new Steps { Merged = true });
    }

    private static GameObject Show(RectTransform root, int n)
    {
        var place = Place(n);
        var picture = root.Child($"Picture{n}").Pin(Anchor.TopLeft, place.Size, new Vector2(place.X, -place.Y));
        picture.Add(new RawImage { Texture = Pictures[n], RaycastTarget = false });
        picture.GameObject.SetActive(n < 8);
        return picture.GameObject;
    }

    private static int PageCount(GameEngine engine) => (engine.Graphics as RaylibGraphicsDevice)?.AtlasPageCount ?? 0;

    private sealed class Steps : Behaviour
    {
        private int _frame;

        public GameObject[] Shown { get; init; } = [];

        public bool Merged { get; init; }

        protected override void Update()
        {
            _frame++;
            if (Merged)
            {
                if (_frame == 3)
                    Engine.Log.Info($"Atlas pages in the next scene: {PageCount(Engine)}");
                return;
            }
            switch (_frame)
            {
                case 3:
                    Engine.Log.Info($"Atlas pages with the tall pictures: {PageCount(Engine)}");
                    foreach (int n in new[] { 1, 3, 4, 6 })
                    {
                        Shown[n].SetActive(false);
                        Pictures[n].Release();
                    }
                    Shown[8].SetActive(true);
                    break;
                case 6:
                    Engine.Log.Info($"Atlas pages with the square in the holes: {PageCount(Engine)}");
                    Shown[9].SetActive(true);
                    Shown[10].SetActive(true);
                    break;
                case 9:
                    Engine.Log.Info($"Atlas pages with two more squares: {PageCount(Engine)}");
                    Engine.Scenes.Load(MergedName);
                    break;
            }
        }
    }
}
