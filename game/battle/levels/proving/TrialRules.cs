namespace Game.Battle.Levels.Proving;

/// <summary>
/// The battle rules a trial judges shots by. Normal levels give 3 bullets up to level 40, 2 up to 60 and
/// 1 beyond, wait 5 s after the last death before the win and 7 s after the last bullet's blast before
/// the loss. Challenge levels (ids from 1001) give one bullet of the starting bazooka and wait 7 s both ways.
/// </summary>
public sealed record TrialRules(string Name, int Bullets, string Gun, float WinWait, float LoseWait)
{
    public const int FirstChallenge = 1001;
    public const string ChallengeGun = "gun 1";

    public static TrialRules For(int level) => level >= FirstChallenge
        ? new TrialRules("challenge", 1, ChallengeGun, 7f, 7f)
        : new TrialRules("normal", NormalAllowance(level), LevelScene.DefaultGun, 5f, 7f);

    /// <summary>Bullets of a normal level number: 3 up to 40, 2 up to 60, then 1.</summary>
    public static int NormalAllowance(int level) => level <= 40 ? 3 : level <= 60 ? 2 : 1;

    public static bool IsChallenge(int level) => level >= FirstChallenge;
}
