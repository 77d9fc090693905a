namespace Sightline.Game.Platform;

/// <summary>What the login mask says (a title and a line of explanation) and which controls it offers.</summary>
public sealed record LoginMaskMessage(string Title, string Body, LoginMaskControls Controls);
