using Furlong.Engine;

namespace Furlong.Game.Frontend;

/// <summary>Small helpers the front-end behaviours share.</summary>
internal static class Slots
{
    /// <summary>An entry of a scene-filled array; a missing array or entry reads as absent.</summary>
    public static T? At<T>(T?[]? items, int index) where T : class =>
        items is not null && index >= 0 && index < items.Length ? items[index] : null;

    /// <summary>Makes every clip of the animation start over when it ends.</summary>
    public static void LoopAll(ClipAnimation clips)
    {
        clips.DefaultWrapMode = WrapMode.Loop;
        foreach (var state in clips.States) state.WrapMode = WrapMode.Loop;
    }
}
