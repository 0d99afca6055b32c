using Tavlo.Engine.Objects;

namespace Tavlo.Engine.Tests.Objects;

/// <summary>Writes "Label.Hook" for every hook into a list shared by a test; optional actions run inside hooks.</summary>
internal sealed class Recorder : Behaviour
{
    public required List<string> Journal { get; init; }

    public required string Label { get; init; }

    public Action<Recorder>? WhenAwake { get; init; }

    public Action<Recorder>? WhenEnabled { get; init; }

    /// <summary>Runs inside the first Update only.</summary>
    public Action<Recorder>? WhenFirstUpdate { get; init; }

    public bool ThrowInUpdate { get; init; }

    private bool _updated;

    protected internal override void Awake()
    {
        Journal.Add($"{Label}.Awake");
        WhenAwake?.Invoke(this);
    }

    protected internal override void OnEnable()
    {
        Journal.Add($"{Label}.OnEnable");
        WhenEnabled?.Invoke(this);
    }

    protected internal override void Start() => Journal.Add($"{Label}.Start");

    protected internal override void Update()
    {
        Journal.Add($"{Label}.Update");
        if (ThrowInUpdate)
            throw new InvalidOperationException("boom");
        if (_updated)
            return;
        _updated = true;
        WhenFirstUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");

    protected internal override void OnDisable() => Journal.Add($"{Label}.OnDisable");

    protected internal override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");
}
