using System.Numerics;

namespace Curbline.Platform;

/// <summary>A copy of an object made ahead of time (while a level loads) and placed later: making the copy is
/// the costly part of <see cref="GameObject.Instantiate(GameObject, Vector3, Quaternion)"/>, so a copy placed
/// this way makes little garbage in the frame that needs it. Until it is placed the copy belongs to no scene and
/// nothing of it runs; its creation steps run when it is placed, as for an ordinary copy. Its fields are those
/// of the original when the copy was made.</summary>
public sealed class PreparedCopy
{
    private GameObject? root;

    private PreparedCopy(GameObject original, GameObject root)
    {
        Original = original;
        this.root = root;
    }

    /// <summary>Copies <paramref name="original"/> with its children and components, as
    /// <see cref="GameObject.Instantiate(GameObject)"/> does, without placing it in a scene.</summary>
    public static PreparedCopy Make(GameObject original)
    {
        var root = TemplateCopy.Build(original);
        GameRuntime.Current.FindSystem<PhysicsWorld>()?.Prepare(root);
        return new(original, root);
    }

    /// <summary>The object the copy was made from.</summary>
    public GameObject Original { get; }

    /// <summary>False once placed or discarded.</summary>
    public bool IsPending => root is not null && !root.destroyed;

    /// <summary>The copy before it is placed, so that fields read by its creation steps can be set on it.</summary>
    public GameObject Object => root ?? throw new InvalidOperationException("The copy was already placed or discarded.");

    /// <summary>Puts the copy at the pose into the scene an <c>Instantiate</c> would, running its creation steps.</summary>
    public GameObject Place(Vector3 position, Quaternion rotation)
    {
        var go = Object;
        root = null;
        return TemplateCopy.Place(go, Original, position, rotation, null);
    }

    /// <summary>Throws the copy away unplaced (its owner goes before it was needed).</summary>
    public void Discard()
    {
        if (root is null) return;
        var go = root;
        root = null;
        if (go.destroyed) return;
        go.Scene.Runtime.FindSystem<PhysicsWorld>()?.Unprepare(go);
        go.Scene.Runtime.DestroyImmediate(go);
    }
}
