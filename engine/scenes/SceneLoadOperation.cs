namespace Engine;

/// <summary>
/// An asynchronous scene load. Progress climbs to 0.9 while the scene "loads" and holds there
/// until <see cref="AllowSceneActivation"/> is true; the scene is then built at the end of a frame,
/// progress becomes 1 and <see cref="IsDone"/> turns true.
/// </summary>
public sealed class SceneLoadOperation : CustomYieldInstruction
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    /// <summary>False when the scene name was not registered; the operation is then done at once.</summary>
    public bool Succeeded { get; internal set; } = true;
    public event Action<SceneLoadOperation>? Completed;
    public override bool KeepWaiting => !IsDone;

    internal int FramesLoading;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}
