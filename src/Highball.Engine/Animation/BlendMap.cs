namespace Highball.Engine.Animation;

/// <summary>Which channels of a crossfade's source clip and target clip animate the same property.</summary>
internal sealed class BlendMap
{
    public BlendMap(BoundChannel[] source, BoundChannel[] target)
    {
        TargetToSource = new int[target.Length];
        SourceOnly = new bool[source.Length];
        Array.Fill(SourceOnly, true);
        for (int j = 0; j < target.Length; j++)
        {
            TargetToSource[j] = -1;
            for (int i = 0; i < source.Length; i++)
            {
                if (source[i].Binding.Key != target[j].Binding.Key) continue;
                TargetToSource[j] = i;
                SourceOnly[i] = false;
                break;
            }
        }
    }

    /// <summary>For each target channel, the source channel of the same property, or −1.</summary>
    public int[] TargetToSource { get; }

    /// <summary>Source channels with no counterpart in the target clip.</summary>
    public bool[] SourceOnly { get; }
}
