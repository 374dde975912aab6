using Highball.Content.Levels;
using Highball.Game.Painting;
using Highball.Testing;

namespace Highball.Content.Tests.Levels;

/// <summary>The glitter stage of the decorating run leaves glitter pieces on the glass where a player sees them.</summary>
[Collection("Director")]
public sealed class GlitterStageTests
{
    [Fact]
    public void GlitterStage_LeavesPiecesOnTheGlass_ThatMoveWithIt()
    {
        using var player = new LevelPlayer(GameLevels.FullIndex, 1f / 60f);
        var director = player.Director;

        // Step 8 waits for the glitter controller; by step 9 the shake is over.
        Assert.True(player.PlayUntil(() => director.Steps >= 9), $"stuck at step {director.Steps}");
        var glass = director.LongGlass06!;
        var pieces = glass.GetComponentsInChildren<Engine.Rendering.MeshRenderer>()
            .Where(r => r.GameObject.Layer == TestParticle.PieceLayer)
            .Select(r => r.GameObject)
            .ToList();
        Assert.True(pieces.Count >= 10, $"only {pieces.Count} glitter pieces landed");
        Assert.Empty(player.Errors);

        // Pieces sit on the glass's surface and follow it when it moves (the end glide carries it away).
        var delta = new System.Numerics.Vector3(0.5f, 0, 0);
        var before = pieces[0].Transform.Position;
        glass.Transform.Position += delta;
        Assert.True(System.Numerics.Vector3.Distance(before + delta, pieces[0].Transform.Position) < 1e-4f);
    }
}
