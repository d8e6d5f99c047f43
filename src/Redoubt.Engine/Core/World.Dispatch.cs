namespace Redoubt.Engine;

public partial class World
{
    // ---- callback passes ----

    // One callback of the frame loop, called directly: each pass is compiled for its own
    // callback, so a component's turn costs one check of its flag and one virtual call.
    private interface IComponentCall
    {
        static abstract string Name { get; }

        static abstract void Invoke(Component c);
    }

    private void Dispatch<TCall>(CallbackList list)
        where TCall : struct, IComponentCall
    {
        var count = list.Count;
        dispatching = list;
        try
        {
            // A callback that throws is reported and the pass goes on with the next component.
            dispatchAt = 0;
            while (!RunPassFrom<TCall>(list, count))
                dispatchAt++;
        }
        finally
        {
            dispatching = null;
        }
    }

    // Calls the components from where the pass stands to its end; false when one threw.
    private bool RunPassFrom<TCall>(CallbackList list, int count)
        where TCall : struct, IComponentCall
    {
        Component? c = null;
        try
        {
            for (; dispatchAt < count; dispatchAt++)
            {
                if (!list.IsReady(dispatchAt))
                    continue;
                c = list.At(dispatchAt);
                TCall.Invoke(c);
            }

            return true;
        }
        catch (Exception ex)
        {
            ReportException(c!, TCall.Name, ex);
            return false;
        }
    }

    private readonly struct FixedStepCall : IComponentCall
    {
        public static string Name => nameof(Component.OnFixedStep);

        public static void Invoke(Component c) => c.OnFixedStep();
    }

    private readonly struct FrameCall : IComponentCall
    {
        public static string Name => nameof(Component.OnFrame);

        public static void Invoke(Component c) => c.OnFrame();
    }

    private readonly struct LateFrameCall : IComponentCall
    {
        public static string Name => nameof(Component.OnLateFrame);

        public static void Invoke(Component c) => c.OnLateFrame();
    }
}
