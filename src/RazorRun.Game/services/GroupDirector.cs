using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Base for components that keep a list of members; a member is listed once, and re-adding moves it to the end.</summary>
public abstract class GroupDirector<T> : Component
{
    public List<T> group = new();

    public virtual void Add(T element)
    {
        group.Remove(element);
        group.Add(element);
    }

    public virtual void Remove(T element) => group.Remove(element);

    public virtual void CleanGroup() => group.Clear();
}
