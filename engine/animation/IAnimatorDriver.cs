namespace Engine;

/// <summary>Something that poses an object from an animator's parameters on every animator update.</summary>
public interface IAnimatorDriver
{
    void Drive(Animator animator);
}
