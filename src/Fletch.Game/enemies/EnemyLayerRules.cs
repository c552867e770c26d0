using Fletch.Engine.Core;
using Fletch.Game.Content;

namespace Fletch.Game.Enemies;

/// <summary>
/// Carried by every placed turret and formation: on creation it sets the layer rules that keep
/// enemy fire for show (see <see cref="LevelLayers.ApplyEnemyRules"/>). The rules belong to the
/// run, so setting them again changes nothing.
/// </summary>
public sealed class EnemyLayerRules : Behaviour
{
    protected override void OnCreate() => LevelLayers.ApplyEnemyRules(RequireWorld().Physics);
}
