using Engine;
using Tests.Support;

namespace Engine.Tests.Core;

/// <summary>A fresh engine in a temporary data folder, stepped at 60 frames a second.</summary>
public sealed class EngineFixture : IDisposable
{
    private readonly TestHost host;

    public EngineFixture(int seed = 1) => host = new TestHost("engine-tests", seed);

    public HeadlessHost Host => host.Host;
    public string DataDir => host.DataDir;

    public void Dispose() => host.Dispose();
}

/// <summary>Records the hooks it receives into a shared journal as "name.Hook".</summary>
public class Recorder : Component
{
    public List<string> Journal = null!;
    public string Tag = "";

    private void Note(string hook) => Journal?.Add($"{Tag}.{hook}");
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void OnDisable() => Note("OnDisable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDestroy() => Note("OnDestroy");
}
