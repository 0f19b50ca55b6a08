/*
 * Chooses whether CapsuleCollider2D measures its length along local Y or X.
 */
namespace Engine;

public enum CapsuleDirection2D
{
    Vertical,
    Horizontal,
}
