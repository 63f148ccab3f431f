namespace Morvane.Engine;

/// <summary>
/// Handler lists reused across event calls, so dispatching allocates nothing once warm. A
/// handler may dispatch again from inside its call, so each call rents a list of its own.
/// </summary>
internal static class UIHandlerBuffers<T>
{
    private static readonly Stack<List<T>> Free = new();

    public static List<T> Rent() => Free.Count > 0 ? Free.Pop() : new List<T>(4);

    public static void Return(List<T> list)
    {
        list.Clear();
        Free.Push(list);
    }
}
