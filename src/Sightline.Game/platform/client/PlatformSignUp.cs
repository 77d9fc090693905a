namespace Sightline.Game.Platform;

/// <summary>A new account from the login form's sign-up page. The password is never printed.</summary>
public sealed record PlatformSignUp(string UserName, string Password, string Nickname)
{
    /// <summary>Keeps the password out of logs and assertion messages.</summary>
    public override string ToString() => $"PlatformSignUp {{ UserName = {UserName}, Nickname = {Nickname} }}";
}
