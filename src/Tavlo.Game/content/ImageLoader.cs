using Tavlo.Engine.Graphics;

namespace Tavlo.Game;

/// <summary>Turns image files into textures for the interface (the photo preview reads its PNG back with it).</summary>
public class ImageLoader : Singleton<ImageLoader>
{
    /// <summary>
    /// A new texture of the image file's own size (PNG or JPEG); nothing when there is no file, or with a
    /// warning when it does not decode. A failure to read the file is the caller's.
    /// </summary>
    public Texture? loadImageFromLocalPath(string path)
    {
        if (!File.Exists(path))
            return null;
        byte[] bytes = File.ReadAllBytes(path);
        try
        {
            // Decoded now, so that a photo whose body is damaged is refused here as before.
            var texture = Texture.FromEncoded(bytes, Path.GetFileNameWithoutExtension(path));
            if (texture.Image is not null)
                return texture;
        }
        catch (InvalidDataException)
        {
            // Reported below, as a body that does not decode is.
        }
        GameRuntime.Log.Warning("Load image fail: " + path + " is not a picture that can be decoded");
        return null;
    }
}
