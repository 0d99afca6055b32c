namespace Tavlo.ContentServer;

/// <summary>What the served folder says now: the event period and whether the ending reply is offered.</summary>
internal sealed record ConsoleState(string Period, bool EndingOn, bool HasEndingReply);
