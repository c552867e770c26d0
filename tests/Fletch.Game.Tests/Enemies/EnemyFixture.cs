/*
 * Each helper adds one object to the given world and returns it, keeping nothing between calls, so
 * a test combines just those it needs. Loose also changes the template it is handed, then spawns a
 * copy and pushes it.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Game.Content;
using Fletch.Game.Enemies;

namespace Fletch.Game.Tests.Enemies;

// Small scenes for enemy fire: a ground, a wall, a player body, the event bus; arrows loosed by hand.
static class EnemyFixture
{
    public static SceneObject Ground(World world, float size = 400f)
    {
        var ground = world.CreateObject("Ground");
        // The box is 1 m thick, so its top lies at Y = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(size, 1f, size));
        return ground;
    }

    public static SceneObject Wall(World world, Vector3 at, string name = "Wall")
    {
        var wall = world.CreateObject(name);
        wall.Transform.Position = at;
        // Centred on the given point: at Y = 1 it reaches from -3 to 5, with faces 0.25 m either
        // side in Z.
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(8f, 8f, 0.5f));
        return wall;
    }

    public static SceneObject Player(World world, Vector3 at)
    {
        var player = world.CreateObject("Player");
        player.Tag = Tags.Player;
        player.Layer = LevelLayers.PlayerRig;
        player.Transform.Position = at;
        EnemyTemplates.AddPlayerPresence(player);
        return player;
    }

    public static EventManager Bus(World world) => world.CreateObject("EventManager").AddComponent<EventManager>();

    /// <summary>Spawns an arrow template and launches it along its forward axis as the turret does.</summary>
    public static SceneObject Loose(World world, SceneObject template, Vector3 from, Vector3 direction, float speed, bool gravity = true)
    {
        // Written to the template itself, which stays changed, so pass a fresh one for each arrow.
        template.GetComponent<RigidBody>()!.UseGravity = gravity;
        var arrow = world.Spawn(template, from, Fletch.Engine.Maths.MathX.LookRotation(direction));
        var body = arrow.GetComponent<RigidBody>()!;
        // The force acts for one physics step, so it is m·v/dt: 0.1 kg to 30 m/s with a 0.02 s
        // step takes 150 N. The speed is reached only when that step runs.
        body.AddRelativeForce(Vector3.UnitZ * (speed * body.Mass / GameClock.FixedStep), ForceMode.Force);
        return arrow;
    }

    /// <summary>Counts "arrowStuck" messages.</summary>
    public sealed class StuckReceiver : Behaviour
    {
        public int Received;

        /// <summary>
        /// Found by its name, so it must match the message exactly, lower case included.
        /// </summary>
        public void arrowStuck() => Received++;
    }
}
