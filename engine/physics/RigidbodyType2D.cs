namespace Engine;

/// <summary>Dynamic bodies are moved by forces and write their pose to the transform; kinematic ones follow their transform (or their velocity); static ones never move.</summary>
public enum RigidbodyType2D
{
    Dynamic,
    Kinematic,
    Static,
}

public enum ForceMode2D
{
    /// <summary>A force in newtons, applied over the next fixed step.</summary>
    Force,
    /// <summary>An instant change of momentum (N·s): velocity changes by impulse / mass.</summary>
    Impulse,
}

public enum CollisionDetectionMode2D
{
    Discrete,
    /// <summary>Swept against every other body too, for fast small bullets.</summary>
    Continuous,
}
