using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>The goal: the razor entering it wins the level and stops the razor and the camera.</summary>
public class FinishLine : Component
{
    private bool used;
    private Health? health;

    protected override void Start() => health = Scene.FindObjectOfType<Health>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (used || !other.Object.CompareTag("Player")) return;
        used = true;
        GameManager.instance?.Win();
        OnFinish();
        Destroy(this);
    }

    public virtual void OnFinish() => health?.StopFollow();
}
