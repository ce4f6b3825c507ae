namespace Furlong.Game.Race;

/// <summary>
/// Tags by which triggers tell the horses apart. Horse 0 is the player's; opponents are 1 to 7.
/// </summary>
public static class HorseTags
{
    /// <summary>The player's progress collider (counted by the progress markers).</summary>
    public const string PlayerProgress = "wp8";
    /// <summary>The player's checkpoint collider (checkpoints and finish lines).</summary>
    public const string PlayerCheckpoint = "head";
    /// <summary>Things that cost the player health when touched.</summary>
    public const string Obstacle = "obstacle", Health = "health";

    private static readonly string[] Progress = { "wp8", "wp1", "wp2", "wp3", "wp4", "wp5", "wp6", "wp7" };
    private static readonly string[] Checkpoint = { "head", "head1", "head2", "head3", "head4", "head5", "head6", "head7" };

    /// <summary>Tag of horse n's progress and waypoint collider.</summary>
    public static string ProgressOf(int horse) => Progress[horse];

    /// <summary>Tag of horse n's checkpoint collider.</summary>
    public static string CheckpointOf(int horse) => Checkpoint[horse];
}
