using Tavlo.Engine.Hosting;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Objects;

namespace Tavlo.Engine.Tests.Objects;

public sealed class HookOrderTests
{
    // "|" marks the end of a stepped frame.
    private static readonly Dictionary<string, (Action<HeadlessHost, List<string>> Script, string Expected)> Scenarios = new()
    {
        ["built with the scene, then destroyed with its child"] = ((host, j) =>
        {
            host.Engine.Scenes.Register("S", scene =>
            {
                var a = scene.CreateObject("A");
                a.AddComponent(new Recorder { Journal = j, Label = "A" });
                scene.CreateObject("B", a.Transform).AddComponent(new Recorder { Journal = j, Label = "B" });
            });
            host.Engine.Scenes.Load("S");
            Frames(host, j, 2);
            host.Engine.Scenes.Find("A")!.Destroy();
            Frames(host, j, 2);
        }, "A.Awake A.OnEnable B.Awake B.OnEnable A.Start B.Start A.Update B.Update A.LateUpdate B.LateUpdate | "
           + "A.Update B.Update A.LateUpdate B.LateUpdate | A.OnDisable B.OnDisable A.OnDestroy B.OnDestroy | |"),

        ["created during another's Update"] = ((host, j) =>
        {
            host.Engine.CreateObject("A").AddComponent(new Recorder
            {
                Journal = j, Label = "A",
                WhenFirstUpdate = r => r.Engine.CreateObject("C").AddComponent(new Recorder { Journal = j, Label = "C" }),
            });
            Frames(host, j, 2);
        }, "A.Awake A.OnEnable A.Start A.Update C.Awake C.OnEnable A.LateUpdate | C.Start A.Update C.Update A.LateUpdate C.LateUpdate |"),

        ["deactivated before its first frame, shown later"] = ((host, j) =>
        {
            var a = host.Engine.CreateObject("A");
            a.AddComponent(new Recorder { Journal = j, Label = "A" });
            a.SetActive(false);
            Frames(host, j, 2);
            a.SetActive(true);
            Frames(host, j, 1);
        }, "A.Awake A.OnEnable A.OnDisable | | A.OnEnable A.Start A.Update A.LateUpdate |"),

        ["added to an inactive object: nothing until it is shown"] = ((host, j) =>
        {
            var a = host.Engine.CreateObject("A");
            a.SetActive(false);
            a.AddComponent(new Recorder { Journal = j, Label = "A" });
            Frames(host, j, 1);
            a.SetActive(true);
            Frames(host, j, 1);
        }, "| A.Awake A.OnEnable A.Start A.Update A.LateUpdate |"),

        ["destroyed inside its own Awake"] = ((host, j) =>
        {
            host.Engine.CreateObject("A").AddComponent(new Recorder { Journal = j, Label = "A", WhenAwake = r => r.GameObject.Destroy() });
            Frames(host, j, 2);
        }, "A.Awake A.OnDestroy | |"),

        ["parent deactivated while a child is enabled; an inactive grandchild stays hidden"] = ((host, j) =>
        {
            var p = host.Engine.CreateObject("P");
            p.AddComponent(new Recorder { Journal = j, Label = "P" });
            var c = host.Engine.CreateObject("C", p.Transform);
            c.AddComponent(new Recorder { Journal = j, Label = "C" });
            var g = host.Engine.CreateObject("G", c.Transform);
            g.AddComponent(new Recorder { Journal = j, Label = "G" });
            g.SetActive(false);
            Frames(host, j, 1);
            p.SetActive(false);
            Frames(host, j, 1);
            p.SetActive(true);
            Frames(host, j, 1);
        }, "P.Awake P.OnEnable C.Awake C.OnEnable G.Awake G.OnEnable G.OnDisable P.Start C.Start P.Update C.Update P.LateUpdate C.LateUpdate | "
           + "P.OnDisable C.OnDisable | P.OnEnable C.OnEnable P.Update C.Update P.LateUpdate C.LateUpdate |"),

        ["destroys a sibling and adds a child in Update"] = ((host, j) =>
        {
            GameObject? b = null;
            host.Engine.CreateObject("A").AddComponent(new Recorder
            {
                Journal = j, Label = "A",
                WhenFirstUpdate = r =>
                {
                    b!.Destroy();
                    r.Engine.CreateObject("C", r.Transform).AddComponent(new Recorder { Journal = j, Label = "C" });
                },
            });
            b = host.Engine.CreateObject("B");
            b.AddComponent(new Recorder { Journal = j, Label = "B" });
            Frames(host, j, 2);
        }, "A.Awake A.OnEnable B.Awake B.OnEnable A.Start B.Start A.Update C.Awake C.OnEnable A.LateUpdate B.OnDisable B.OnDestroy | "
           + "C.Start A.Update C.Update A.LateUpdate C.LateUpdate |"),

        ["one component destroyed, its neighbour goes on"] = ((host, j) =>
        {
            var a = host.Engine.CreateObject("A");
            a.AddComponent(new Recorder { Journal = j, Label = "R1" });
            var r2 = a.AddComponent(new Recorder { Journal = j, Label = "R2" });
            Frames(host, j, 1);
            host.Engine.Destroy(r2);
            Frames(host, j, 2);
            Assert.Single(a.GetComponents<Recorder>());
            Assert.False(a.IsDestroyed);
        }, "R1.Awake R1.OnEnable R2.Awake R2.OnEnable R1.Start R2.Start R1.Update R2.Update R1.LateUpdate R2.LateUpdate | "
           + "R1.Update R1.LateUpdate R2.OnDisable R2.OnDestroy | R1.Update R1.LateUpdate |"),

        ["disabled and enabled again; one created disabled starts when enabled"] = ((host, j) =>
        {
            var a = host.Engine.CreateObject("A");
            var r = a.AddComponent(new Recorder { Journal = j, Label = "A" });
            var late = a.AddComponent(new Recorder { Journal = j, Label = "L" });
            late.Enabled = false;
            Frames(host, j, 1);
            r.Enabled = false;
            Frames(host, j, 1);
            r.Enabled = true;
            late.Enabled = true;
            Frames(host, j, 1);
        }, "A.Awake A.OnEnable L.Awake L.OnEnable L.OnDisable A.Start A.Update A.LateUpdate | A.OnDisable | "
           + "A.OnEnable L.OnEnable L.Start A.Update L.Update A.LateUpdate L.LateUpdate |"),
    };

    public static TheoryData<string> ScenarioNames => [.. Scenarios.Keys];

    [Theory]
    [MemberData(nameof(ScenarioNames))]
    public void HooksRunInOrder(string scenario)
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Scenarios[scenario].Script(host, journal);
        Assert.Equal(Scenarios[scenario].Expected, string.Join(' ', journal));
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void AFailingHookIsLoggedAndTheOthersGoOn()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var bad = host.Engine.CreateObject("Bad");
        bad.AddComponent(new Recorder { Journal = journal, Label = "X", ThrowInUpdate = true, WhenAwake = _ => throw new InvalidOperationException("awake") });
        bad.AddComponent(new Recorder { Journal = journal, Label = "Y" });
        host.Engine.CreateObject("Good").AddComponent(new Recorder { Journal = journal, Label = "Z" });

        host.Step(2);

        Assert.Equal(2, journal.Count(e => e == "Y.Update"));
        Assert.Equal(2, journal.Count(e => e == "Z.LateUpdate"));
        Assert.Equal(2, journal.Count(e => e == "X.Update"));
        var errors = host.LogSink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Single(errors, m => m.StartsWith("Bad [Recorder].Awake failed: System.InvalidOperationException: awake", StringComparison.Ordinal));
        Assert.Equal(2, errors.Count(m => m.StartsWith("Bad [Recorder].Update failed", StringComparison.Ordinal)));
    }

    private static void Frames(HeadlessHost host, List<string> journal, int count)
    {
        for (int i = 0; i < count; i++)
        {
            host.Step();
            journal.Add("|");
        }
    }
}
