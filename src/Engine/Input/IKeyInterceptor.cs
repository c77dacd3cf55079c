namespace Tenpin.Engine;

/// <summary>A modal layer that sees keys before the game does (a dialog's Escape, an open list's).</summary>
public interface IKeyInterceptor
{
    /// <summary>A key went down this frame; true takes it, so nothing below or in the game sees it go down.</summary>
    bool InterceptKeyDown(KeyCode key);
}
