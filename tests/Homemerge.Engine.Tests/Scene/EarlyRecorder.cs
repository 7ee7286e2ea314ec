/*
 * Records hooks as Recorder does, with order -100, ahead of plain recorders.
 */
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Tests.Scene;

[ExecutionOrder(-100)]
public sealed class EarlyRecorder : Recorder
{
}
