namespace Tavlo.Game;

/// <summary>Called once with the outcome of a share, as the plug-in answered it (a failure when there is no plug-in to ask).</summary>
public delegate void ShareSNSDelegate(SNSType snsType, ShareAnswer answer);
