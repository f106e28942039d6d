using Raylib_cs;

namespace Velmorra.Rendering;

/// <summary>The render texture a 3D view is drawn into, remade only when its size changes.</summary>
internal sealed class ViewTarget : IDisposable
{
    private RenderTexture2D _texture;
    private bool _made;

    public int Width => _made ? _texture.Texture.Width : 0;

    public int Height => _made ? _texture.Texture.Height : 0;

    public bool Made => _made;

    public RenderTexture2D Texture => _texture;

    /// <summary>The texture at the screen size times the render scale (at least a pixel each way).</summary>
    public RenderTexture2D For(int screenWidth, int screenHeight, float renderScale)
    {
        var width = Math.Max(1, (int)MathF.Round(screenWidth * renderScale));
        var height = Math.Max(1, (int)MathF.Round(screenHeight * renderScale));
        if (!_made || _texture.Texture.Width != width || _texture.Texture.Height != height)
        {
            Dispose();
            _texture = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_texture.Texture, TextureFilter.Bilinear);
            _made = true;
        }

        return _texture;
    }

    public void Dispose()
    {
        if (_made)
        {
            Raylib.UnloadRenderTexture(_texture);
            _made = false;
        }
    }
}
