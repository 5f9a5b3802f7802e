using Lanecraft.Game.Ui;

namespace Lanecraft.Game.Rules;

/// <summary>What the judge of a lesson judged: one per popup it shows.</summary>
public enum JudgementKind
{
    RedLight,
    GreenLight,
    NoIndicator,
    WrongIndicator,
    CorrectIndicator,
    StopNotStopped,
    Stopped,
    Gate,
    SeatbeltOpen,
    Seatbelt,
    Crash,
    OncomingLane,
    SpeedLimit,
    LowFuel,
}

/// <summary>
/// One judgement of the lesson as the judge made it: its kind, the popup's type and message (in capitals, as the
/// player reads it, without the XP badge), the XP it gave or took and the mistakes it added.
/// </summary>
public readonly record struct Judgement(JudgementKind Kind, PopUpType Type, string Text, int Xp, int Mistakes)
{
    public bool IsFault => Type == PopUpType.negative;
}
