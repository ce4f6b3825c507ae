#pragma warning disable CS8981, IDE1006
using Furlong.Engine;

namespace Furlong.Game.Race;

/// <summary>
/// A progress marker: counts every horse passing it, and twice a second sorts the field by
/// progress to find the player's position.
/// </summary>
public sealed class test : Behaviour
{
    /// <summary>Progress a horse starts with, by horse number: the rows further back start lower.</summary>
    public static readonly int[] StartOffsets = { -2, 0, 0, -1, -1, -2, -3, -3 };

    // Tags of the progress colliders: opponents 1 to 7, then the player's horse (horse 0).
    private static readonly string[] ProgressTags = { "wp1", "wp2", "wp3", "wp4", "wp5", "wp6", "wp7", HorseTags.PlayerProgress };

    public rank? r;
    public int temp;
    public int tempr;

    protected override void OnBeforeFirstFrame()
    {
        if (r is null) return;
        Array.Clear(r.horses);
        for (int k = 0; k < StartOffsets.Length && k < r.horses.Length; k++) r.horses[k] += StartOffsets[k];
        InvokeRepeating(nameof(fun), 1f, 0.5f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (r is null) return;
        string tag = other.Tag;
        for (int k = 0; k < ProgressTags.Length; k++)
        {
            if (tag != ProgressTags[k]) continue;
            r.horses[k == 7 ? 0 : k + 1]++;
            return;
        }
    }

    /// <summary>Sorts the field by progress, best first, and finds the player's position.</summary>
    public void fun()
    {
        if (r is null) return;
        var order = r.myrank;
        var counts = r.temphorses;
        for (int i = 0; i < rank.HorseCount; i++) order[i] = i + 1;
        for (int i = 0; i < rank.HorseCount; i++) counts[i] = r.horses[i];
        // Equal counts are never exchanged, so ties keep whatever order this exact sort leaves.
        for (int i = 0; i < rank.HorseCount; i++)
            for (int j = i; j < rank.HorseCount; j++)
            {
                if (counts[i] >= counts[j]) continue;
                temp = counts[i]; counts[i] = counts[j]; counts[j] = temp;
                tempr = order[i]; order[i] = order[j]; order[j] = tempr;
            }
        for (int i = 0; i < rank.HorseCount; i++)
            if (order[i] == 1) r.ranking = i + 1;
    }
}
