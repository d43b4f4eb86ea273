/*
 * Walks the open scenes in order and gathers their root objects, either into a new list or into
 * one the caller supplies.
 */
using Stage;

namespace QuilloToolkit.EasyGame;

/// <summary>The open scenes and their top-level objects.</summary>
public static class Find
{
    public static Scene[] AllOpenScenes() => World.Scenes.ToArray();

    public static List<SceneObject> AllRoots()
    {
        var list = new List<SceneObject>();
        AllRoots(list, false);
        return list;
    }

    /// <summary>
    /// Appends without clearing. With noDuplicates, roots already in the caller's list are skipped
    /// too, at the cost of a linear search per root.
    /// </summary>
    public static void AllRoots(List<SceneObject> list, bool noDuplicates)
    {
        foreach (var scene in World.Scenes)
        {
            foreach (var root in scene.Roots)
            {
                if (!noDuplicates || !list.Contains(root))
                {
                    list.Add(root);
                }
            }
        }
    }
}
