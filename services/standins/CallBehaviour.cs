namespace Korvo.StandIns;

/// <summary>One call's answer and its delay in seconds of the runtime's real-time clock.</summary>
public readonly record struct CallBehaviour(CallAnswer Answer, double Delay)
{
    /// <summary>What a call that the settings do not mention does: succeed at once.</summary>
    public static readonly CallBehaviour Prompt = new(CallAnswer.Ok, 0);

    public static string NameOf(CallAnswer answer) => answer switch
    {
        CallAnswer.Ok => "ok",
        CallAnswer.Fail => "fail",
        CallAnswer.Timeout => "timeout",
        _ => "never",
    };
}
