namespace Engine;

/// <summary>A shape renderer fed with meshes only (<see cref="ShapeRenderer.SetMesh(Mesh, IEnumerable{Vector2[]}?)"/>), for generated ribbons and cut shapes.</summary>
public sealed class MeshRenderer : ShapeRenderer
{
    public Mesh Mesh { get => Fill; set => SetMesh(value); }
}
