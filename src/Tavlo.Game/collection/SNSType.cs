namespace Tavlo.Game;

/// <summary>The services the share plug-in can post to.</summary>
public enum SNSType
{
    SNS_Facebook = 0,
    SNS_Twitter = 1,
    SNS_Line = 2,
    SNS_Instagram = 3,
}
