namespace Tavlo.Game;

/// <summary>Called with the outcome of a share; the share bridge takes one but never calls it.</summary>
public delegate void ShareSNSDelegate(SNSType snsType, bool isSuccess);
