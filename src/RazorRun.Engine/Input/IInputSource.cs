namespace RazorRun.Engine;

/// <summary>Fills the input frame before each frame: the OS in the window, a script in headless runs.</summary>
public interface IInputSource
{
    /// <summary>Sets fingers, pointer and keys for frame <paramref name="frame"/>; false when the source has nothing more (a script ran out).</summary>
    bool Feed(InputFrame input, int frame);
}
