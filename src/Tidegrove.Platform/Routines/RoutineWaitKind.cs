namespace Tidegrove.Platform.Routines;

/// <summary>What a suspended routine waits for.</summary>
internal enum RoutineWaitKind
{
    NextFrame,
    GameTime,
    RealTime,
    Until,
    While,
    Operation,
}
