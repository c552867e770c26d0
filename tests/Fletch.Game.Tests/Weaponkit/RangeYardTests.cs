/*
 * Checks in the range scene that the archers' formation forms up when the player walks into the
 * ground behind it and stands down once the player is gone.
 */
using System.Numerics;
using Fletch.Engine.Input;
using Fletch.Game.Enemies;
using Fletch.Game.Scenes;
using Xunit;

namespace Fletch.Game.Tests.Weaponkit;

public class RangeYardTests
{
    [Fact]
    public void Walking_into_the_ground_behind_the_archers_forms_them_and_walking_away_dismisses_them()
    {
        using var range = new RangeRun();
        var formation = range.World.FindObjectOfType<VolleyLdr>()!;
        Assert.NotNull(range.World.FindObjectOfType<Turret>());
        Assert.False(formation.FormUp);

        // South of the command volume, facing north (+Z) towards the formation's back.
        var start = new Vector3(formation.Transform.Position.X, 0f, RangeScene.OpenYard.Z - 12f);
        range.StandAt(start);
        range.Player.Transform.Rotation = Quaternion.Identity;
        range.Runner.Input.Hold(Key.W);
        bool formed = range.Runner.StepUntil(() => formation.FormUp, maxFrames: 300);
        range.Runner.Input.Release(Key.W);
        Assert.True(formed, "walking north never formed the archers");
        // Shows that the player really moved, so the forming can be put down to the walk.
        Assert.True(range.Player.Transform.Position.Z > start.Z + 1f, "the player did not walk");

        // Moves the player out at a stroke; StandAt's two frames and the three below give the
        // formation time to notice.
        range.StandAt(new Vector3(0f, 0f, -2f));
        range.Runner.Step(3);
        Assert.False(formation.FormUp);
    }
}
