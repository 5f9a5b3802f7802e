// Stand-in until the sky lands on its branch; this file goes when it does.
namespace Lanecraft.Platform.Sky
{
    using Lanecraft.Engine;

    public sealed class TimeOfDaySky : Component
    {
        public float Hour { get; set; } = 12f;
        public float CloudCoverage { get; set; }
        public int Refreshes { get; private set; }
        public void Refresh() => Refreshes++;
    }
}
