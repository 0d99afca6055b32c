/*
 * Measures how long CanvasRenderSystem takes to build the draw list of one crowded canvas. Setup
 * fills the canvas and takes one engine step, so the baseline starts from a screen that has
 * already been through a frame. Both benchmarks call Build directly instead of stepping the
 * engine, which leaves the rest of a frame out of the figures, and return the quad count so that
 * the result is used. They share one canvas; the second rewrites its labels first.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.UI;

namespace Tavlo.Benchmarks;

/// <summary>Building the draw list of one interface screen: 500 images and 200 Japanese labels in a 540 × 960 window.</summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private GameEngine _engine = null!;
    private CanvasRenderSystem _renderer = null!;
    private readonly List<Text> _labels = [];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(new EngineOptions { Graphics = new NullGraphicsDevice(pixelScale: 0.5f) });
        var canvasObject = _engine.CreateObject("Canvas", transform: new RectTransform());
        canvasObject.AddComponent<Canvas>();
        var canvas = (RectTransform)canvasObject.Transform;
        var sprite = new Sprite(new Texture(new Bitmap(64, 64)), border: new Vector4(8, 8, 8, 8));
        for (int i = 0; i < 500; i++)
        {
            var rt = new RectTransform();
            _engine.CreateObject($"Image {i}", canvas, rt);
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
            rt.SizeDelta = new Vector2(100, 100);
            // Twenty to a row, measured from the top left corner, hence the negative y: i = 23
            // lands at (200, -120). At 100 wide and 50 apart, neighbours overlap.
            rt.AnchoredPosition = new Vector2(50 + i % 20 * 50, -50 - i / 20 * 70);
            rt.GameObject.AddComponent(new Image { Sprite = sprite, Type = i % 2 == 0 ? ImageType.Sliced : ImageType.Simple });
        }
        for (int i = 0; i < 200; i++)
        {
            var rt = new RectTransform();
            _engine.CreateObject($"Label {i}", canvas, rt);
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
            rt.SizeDelta = new Vector2(500, 60);
            // Two columns 540 apart, with rows 19 apart: i = 5 lands at (810, -68).
            rt.AnchoredPosition = new Vector2(270 + i % 2 * 540, -30 - i / 2 * 19);
            _labels.Add(rt.GameObject.AddComponent(new Text { Value = $"サーヴァント{i}号　レベル{i % 10}", FontSize = 36 }));
        }
        _renderer = _engine.GetSystem<CanvasRenderSystem>()!;
        _engine.Step(1f / 60f);
    }

    /// <summary>Nothing changed since the last frame: layouts and glyphs are cached.</summary>
    [Benchmark(Baseline = true)]
    public int BuildDrawList()
    {
        _renderer.Build(_engine);
        return _renderer.DrawList.QuadCount;
    }

    /// <summary>Every label shows a new number each frame (a counter screen): re-layout of all 200.</summary>
    [Benchmark]
    public int BuildDrawListWithChangingLabels()
    {
        _frame++;
        // The remainder differs from the previous call's, so no label keeps its text between two
        // calls in a row; within one call they all show the same string.
        foreach (var label in _labels)
            label.Value = $"所持数 {_frame % 1000}/159";
        _renderer.Build(_engine);
        return _renderer.DrawList.QuadCount;
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();
}
