namespace Game.Platform;

/// <summary>
/// The host's small tool class: sharing a picture through the device and a short vibration.
/// The desktop saves the picture to the user's pictures folder and shakes the window instead.
/// </summary>
public interface INativeTools
{
    /// <summary>Offers the image at <paramref name="imagePath"/> to the device's share function.</summary>
    void Share(string title, string text, string imagePath);

    /// <summary>One short vibration.</summary>
    void Shake();

    /// <summary>Whether a share keeps a copy of the picture the player can find (a desktop
    /// keeps it in a pictures folder; a phone hands it to another app).</summary>
    bool KeepsSharedCopies => false;

    /// <summary>The copy the last share kept, or null.</summary>
    string? LastSharedCopy => null;
}
