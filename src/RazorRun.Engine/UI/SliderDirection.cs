namespace RazorRun.Engine;

/// <summary>Which way a slider's fill grows as its value rises.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
