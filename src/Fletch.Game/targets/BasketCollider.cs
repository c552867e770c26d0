using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Game.Content;
using Fletch.Game.Level;

namespace Fletch.Game.Targets;

/// <summary>
/// A basket's trigger: a sack (tag "Sack") that falls in raises the hub's hit event, counts one
/// downed target and is removed 0.2 s later. A sack counts once, even when it bounces out and
/// back in before it is gone.
/// </summary>
public class BasketCollider : Behaviour
{
    public GameManager? gameManager;

    readonly List<SceneObject> counted = [];

    protected override void OnStart()
    {
        gameManager = FindWithTag(Tags.GameManager)?.GetComponent<GameManager>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Sack)) return;
        var sack = other.SceneObject;
        if (counted.Contains(sack)) return;
        counted.RemoveAll(s => s.IsDestroyed);
        counted.Add(sack);
        if (gameManager is not null)
        {
            gameManager.CallHitTargetEvent();
            gameManager.targetsTotalDestroyed += 1;
        }
        Destroy(sack, 0.2f);
    }
}
