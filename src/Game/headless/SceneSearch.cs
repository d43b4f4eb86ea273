/*
 * Walks the scenes and their roots in order, testing a parent before its children, so of several
 * objects sharing a name the first on that path wins. The result is null when nothing matches.
 */
using Stage;

/// <summary>Finds an object by name in the open scenes, depth first.</summary>
public static class SceneSearch
{
    public static SceneObject? Find(string name, bool activeOnly)
    {
        var scenes = World.Scenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (int r = 0; r < roots.Count; r++)
            {
                var found = Find(roots[r], name, activeOnly);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static SceneObject? Find(SceneObject obj, string name, bool activeOnly)
    {
        // An inactive object hides its whole subtree, so the branch can be dropped without
        // visiting the children. With activeOnly false, hidden objects match too.
        if (activeOnly && !obj.ActiveInHierarchy)
        {
            return null;
        }

        if (obj.Name == name)
        {
            return obj;
        }

        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = Find(children[i], name, activeOnly);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }
}
