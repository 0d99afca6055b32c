namespace Tavlo.ContentServer;

/// <summary>What the console's figures page polls: the event period, the ending switch and the live figures.</summary>
internal sealed record FiguresReply(string Period, bool Ending, FiguresSnapshot Figures);
