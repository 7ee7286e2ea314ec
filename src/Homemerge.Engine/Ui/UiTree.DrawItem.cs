namespace Homemerge.Engine.Ui;

public static partial class UiTree
{
    /// <summary>
    /// A graphic, the layer it draws in, the mask that clips it (none for most), and whether it
    /// takes the pointer: hit testing passes over the others without reading the graphic. All
    /// are held by number: 8 bytes an item and no references, as the lists are copied and
    /// cleared at every build.
    /// </summary>
    public readonly struct DrawItem
    {
        private const uint TargetBit = 1u << 31;

        private readonly uint graphic;
        private readonly ushort layer;
        private readonly ushort clip;

        public DrawItem(Graphic graphic, Canvas layer, RectMask? clip = null, bool target = false)
        {
            this.graphic = (uint)graphic.DrawId | (target ? TargetBit : 0);
            this.layer = layer.DrawId;
            this.clip = clip?.DrawId ?? 0;
        }

        public Graphic Graphic => DrawIds<Graphic>.Owner(GraphicId)!;

        internal int GraphicId => (int)(graphic & ~TargetBit);

        public bool Target => (graphic & TargetBit) != 0;

        public Canvas Layer => DrawIds<Canvas>.Owner(layer)!;

        public RectMask? Clip => clip == 0 ? null : DrawIds<RectMask>.Owner(clip);

        internal ushort LayerId
        {
            [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
            get => layer;
        }

        internal bool Clipped => clip != 0;
    }
}
