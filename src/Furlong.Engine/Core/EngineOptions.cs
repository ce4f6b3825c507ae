namespace Furlong.Engine;

/// <summary>What a host hands the engine: the store, the seed, the plug-ins, and how errors are treated.</summary>
public sealed class EngineOptions
{
    public IStore? Store { get; init; }
    public int Seed { get; init; } = 1;
    public IAds? Ads { get; init; }
    /// <summary>When true (the shipped game) an exception in a behaviour is logged and the frame goes on; tests let it escape.</summary>
    public bool CatchBehaviourErrors { get; init; } = true;
    /// <summary>Frames longer than this (a stall) are cut to it, so the physics do not run away.</summary>
    public float MaxFrameSeconds { get; init; } = 0.1f;
}
