namespace RazorRun.Engine;

/// <summary>A service made by <see cref="Runtime.Service{T}"/> that wants to know its runtime.</summary>
public interface IRuntimeService
{
    void Attach(Runtime runtime);
}
