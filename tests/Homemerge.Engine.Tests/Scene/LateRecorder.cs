/*
 * Records hooks as Recorder does, with order 50, behind plain recorders.
 */
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Tests.Scene;

[ExecutionOrder(50)]
public sealed class LateRecorder : Recorder
{
}
