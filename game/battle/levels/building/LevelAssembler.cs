using Engine;

namespace Game.Battle.Levels;

public static class LevelAssembler
{
    public static GameObject Assemble(LevelLayout layout, Transform? parent)
    {
        var root = new GameObject(layout.Name, parent);
        return root;
    }
}
