/*
 * Each class inherits the tests of its base suite and overrides only Solver, so xUnit runs them
 * again with that solver kind. A test added to a base suite is therefore run here too.
 */
using Engine.Physics;

namespace Engine.Tests.Physics;

// The facade's behaviour tests, run again on the ball solver.

public class BallSweepMotionTests : BallMotionTests
{
    protected override PhysicsSolverKind Solver => PhysicsSolverKind.BallSweep;
}

public class BallSweepCircleCastTests : CircleCastTests
{
    protected override PhysicsSolverKind Solver => PhysicsSolverKind.BallSweep;
}

public class BallSweepContactEventTests : ContactEventTests
{
    protected override PhysicsSolverKind Solver => PhysicsSolverKind.BallSweep;
}

public class BallSweepTriggerTests : TriggerTests
{
    protected override PhysicsSolverKind Solver => PhysicsSolverKind.BallSweep;
}
