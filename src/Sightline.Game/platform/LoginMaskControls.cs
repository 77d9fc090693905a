namespace Sightline.Game.Platform;

/// <summary>The controls the login mask offers in a state.</summary>
[Flags]
public enum LoginMaskControls
{
    None = 0,
    /// <summary>Opens the login form.</summary>
    SignIn = 1,
    /// <summary>Signs out, to sign in with another account.</summary>
    SignOut = 2,
    /// <summary>Asks for the compliance verdict again.</summary>
    Retry = 4,
    /// <summary>Opens the real-name form again.</summary>
    RealName = 8,
    /// <summary>Ends the game.</summary>
    Quit = 16,
}
