using System.Numerics;
using Raylib_cs;

namespace Tenpin.InGame;

/// <summary>
/// Draws the particle system on its object inside the UI as confetti: each particle a small turning
/// square in its own colour, its position in canvas units from the middle of the object's rectangle.
/// </summary>
public class TutorialConfetti : Component, IUiDrawable
{
    private ParticleSystem? _system;
    private Particle[] _buffer = Array.Empty<Particle>();

    protected override void Awake()
    {
        _system = GetComponent<ParticleSystem>();
        _buffer = new Particle[_system?.main.maxParticles ?? 0];
    }

    public void DrawUi(RectTransform rect, in UiDrawArgs args)
    {
        if (_system is null || _system.particleCount == 0) return;
        int n = _system.GetParticles(_buffer);
        var screen = rect.GetScreenRect();
        float local = rect.rect.width;
        float scale = local > 0f ? screen.width / local : 1f;
        float cx = screen.x + screen.width * 0.5f, cy = screen.y + screen.height * 0.5f;
        for (int i = 0; i < n; i++)
        {
            ref var p = ref _buffer[i];
            var colour = _system.GetCurrentColor(p);
            colour = colour.WithAlpha(colour.a * args.alpha);
            float size = _system.GetCurrentSize(p) * scale;
            // a square seen turning about its long axis: its width swings with the particle's rotation
            float w = size * (0.35f + 0.65f * MathF.Abs(MathF.Cos(p.rotation * MathF.PI / 180f)));
            float x = cx + p.position.X * scale, y = args.screenHeight - (cy + p.position.Y * scale);
            Raylib.DrawRectanglePro(new Rectangle(x, y, w, size), new Vector2(w * 0.5f, size * 0.5f), p.rotation * 0.5f, TutorialArt.ToRl(colour));
        }
    }
}
