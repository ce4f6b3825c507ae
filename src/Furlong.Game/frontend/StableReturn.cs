namespace Furlong.Game.Frontend;

/// <summary>
/// The way back from the stable: the menu that loads next opens where the player went to the stable
/// from (the difficulties, or the trial's courses), once. Kept per engine, like the settings' trip.
/// </summary>
public sealed class StableReturn
{
    private bool _returning;

    /// <summary>The stable is being left for the menu.</summary>
    public static void Mark(Furlong.Engine.Engine e) => e.Services.GetOrAdd(static _ => new StableReturn())._returning = true;

    /// <summary>True once, for the menu loaded after leaving the stable.</summary>
    public static bool Take(Furlong.Engine.Engine e)
    {
        if (e.Services.Get<StableReturn>() is not { _returning: true } back) return false;
        back._returning = false;
        return true;
    }
}
