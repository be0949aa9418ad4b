namespace Curbline.Platform;

/// <summary>Base of everything the runtime owns and can destroy: scene objects and their components.</summary>
public abstract class EngineObject
{
    internal bool destroyed;
    internal bool destroyQueued;

    public abstract string Name { get; set; }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

/// <summary>Assets are shared data (meshes, materials, clips, textures): copies of templates share them.</summary>
public abstract class Asset
{
    public string Name { get; set; } = "";
}

public static class EngineObjectExtensions
{
    /// <summary>True when the object exists and has not been destroyed. Destroyed objects read as absent
    /// to the game through this call only; a plain null test does not see destruction.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) =>
        obj is not null && !obj.destroyed;
}
