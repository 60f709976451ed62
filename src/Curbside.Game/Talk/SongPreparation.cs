using Curbside.Platform.Audio;

namespace Curbside.Game.Talk;

/// <summary>
/// Renders the radio's songs on a worker thread before they are needed, the one about to play first, so no
/// frame waits for a song to be synthesised.
/// </summary>
internal static class SongPreparation
{
    public static void PrepareAhead(IReadOnlyList<AudioClip> inside, IReadOnlyList<AudioClip> outside, int first)
    {
        var order = new List<AudioClip>(inside.Count + outside.Count);
        void Add(IReadOnlyList<AudioClip> list, int i)
        {
            if (i >= 0 && i < list.Count && !list[i].IsGenerated && !order.Contains(list[i])) order.Add(list[i]);
        }
        Add(inside, first);
        Add(outside, first);
        for (int i = 0; i < Math.Max(inside.Count, outside.Count); i++)
        {
            Add(inside, i);
            Add(outside, i);
        }
        if (order.Count == 0) return;
        foreach (var clip in order) clip.PrepareInBackground();
    }
}
