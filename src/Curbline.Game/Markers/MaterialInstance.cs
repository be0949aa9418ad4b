using System.Runtime.CompilerServices;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>A renderer's own copy of its material, made on first use, so that scrolling one object's texture
/// leaves every other object that shares the material alone.</summary>
internal static class MaterialInstance
{
    private static readonly ConditionalWeakTable<MeshRenderer, Material> instances = new();

    public static Material? Of(MeshRenderer? renderer)
    {
        if (!renderer.IsAlive() || renderer.Material is not { } shared) return null;
        if (instances.TryGetValue(renderer, out var own) && ReferenceEquals(own, shared)) return own;
        own = shared.Clone();
        renderer.Material = own;
        instances.AddOrUpdate(renderer, own);
        return own;
    }
}
