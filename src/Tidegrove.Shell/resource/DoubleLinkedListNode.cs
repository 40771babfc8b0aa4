namespace Tidegrove.Shell.Resource;

/// <summary>A node of <see cref="DoubleLinedList{T}"/>; pooled, and without a link to the list that holds it.</summary>
public class DoubleLinkedListNode<T> where T : class
{
    public DoubleLinkedListNode<T>? prev;
    public DoubleLinkedListNode<T>? next;
    public T? t;
}
