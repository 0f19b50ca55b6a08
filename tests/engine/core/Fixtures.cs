using Engine;

namespace Engine.Tests.Core;

/// <summary>A fresh engine in a temporary data folder, stepped at 60 frames a second.</summary>
public sealed class EngineFixture : IDisposable
{
    public EngineFixture(int seed = 1)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(DataDir, seed: seed);
    }

    public HeadlessHost Host { get; }
    public string DataDir { get; }

    public void Dispose()
    {
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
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
