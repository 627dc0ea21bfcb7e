using System.Collections;

namespace QXFramework.Execute;

/// <summary>A unit of work run by a <see cref="TaskRunner"/>: higher <see cref="Priority"/> first, then earlier <see cref="StartTime"/>.</summary>
public interface ITask : IDisposable
{
    /// <summary>Higher runs first.</summary>
    int Priority { get; }

    /// <summary>When the task was made, in milliseconds; earlier runs first among equal priorities.</summary>
    long StartTime { get; }

    /// <summary>True once the task's work has finished.</summary>
    bool IsDone { get; }

    /// <summary>The stepped routine that does the work.</summary>
    IEnumerator GetCoRoutine();
}
