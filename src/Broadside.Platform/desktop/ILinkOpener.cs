namespace Broadside.Platform.Desktop;

/// <summary>Hands a web address to the desktop's own opener (browser or store application).</summary>
public interface ILinkOpener
{
    /// <summary>Opens an http or https address; anything else is logged and nothing is opened. True when handed over.</summary>
    bool Open(string? link);
}
