namespace Engine;

/// <summary>
/// Turns a bone (a child transform) by a float parameter of the animator on the same object: the
/// parameter 0 gives <see cref="AngleAtZero"/>, 1 gives <see cref="AngleAtOne"/>, local degrees about z.
/// With the "Aim" parameter and angles of -90 and 90 an arm points down at 0 and up at 1.
/// <see cref="Smoothing"/> above 0 eases towards the target at that rate per second.
/// </summary>
public sealed class ParameterRotationDriver : Component, IAnimatorDriver
{
    private Animator? animator;
    private float current = float.NaN;

    public string Parameter { get; set; } = "Aim";
    public Transform? Bone { get; set; }
    public float AngleAtZero { get; set; } = -90f;
    public float AngleAtOne { get; set; } = 90f;
    public float Smoothing { get; set; }

    public float TargetAngle(Animator a)
    {
        float v = Math.Clamp(a.GetFloat(Parameter), 0f, 1f);
        return AngleAtZero + (AngleAtOne - AngleAtZero) * v;
    }

    public void Drive(Animator a)
    {
        var bone = Bone;
        if (bone == null) return;
        float target = TargetAngle(a);
        if (Smoothing <= 0 || float.IsNaN(current)) current = target;
        else current += (target - current) * Math.Clamp(Smoothing * Time.DeltaTime, 0f, 1f);
        bone.LocalRotation = current;
    }

    protected internal override void OnEnable()
    {
        animator = GetComponent<Animator>() ?? GetComponentInParent<Animator>();
        animator?.AddDriver(this);
    }

    protected internal override void OnDisable() => animator?.RemoveDriver(this);
}
