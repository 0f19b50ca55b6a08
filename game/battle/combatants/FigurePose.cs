using System.Numerics;
using Engine;

namespace Game.Battle;

/// <summary>
/// The procedural poses of a figure besides aiming, read from the animator's bools: "Victory"
/// raises the arms (the gun held up) and hops, "Terrified" throws the arms up, leans back and trembles. An enemy
/// otherwise holds its arms at <see cref="holdAngle"/>; the player's arms are left to "Aim".
/// </summary>
public sealed class FigurePose : Component, IAnimatorDriver
{
    public Transform? bones;
    public Transform? armPivot;
    public bool armsFollowAim;
    public float holdAngle = -15f;

    private Vector3 restPosition;
    private Animator? animator;

    public void Drive(Animator a)
    {
        if (bones == null || armPivot == null) return;
        float t = Time.GameTime;
        if (a.GetBool(CharacterController.VictoryParameter))
        {
            // Up and back, the gun held high: clear of the face of a figure turned to the camera.
            armPivot.LocalRotation = 120f + 10f * MathF.Sin(t * 9f);
            bones.LocalPosition = restPosition + new Vector3(0f, 0.1f * MathF.Abs(MathF.Sin(t * 6f)), 0f);
            bones.LocalRotation = 0f;
        }
        else if (a.GetBool(EnemyTerrified.TerrifiedParameter))
        {
            armPivot.LocalRotation = 105f + 10f * MathF.Sin(t * 31f);
            bones.LocalPosition = restPosition + new Vector3(0.025f * MathF.Sin(t * 47f), 0f, 0f);
            bones.LocalRotation = 7f;
        }
        else
        {
            if (!armsFollowAim) armPivot.LocalRotation = holdAngle;
            bones.LocalPosition = restPosition;
            bones.LocalRotation = 0f;
        }
    }

    protected override void Awake()
    {
        if (bones != null) restPosition = bones.LocalPosition;
    }

    protected override void OnEnable()
    {
        animator = GetComponent<Animator>();
        animator?.AddDriver(this);
    }

    protected override void OnDisable() => animator?.RemoveDriver(this);
}
