namespace Inkguard.Ecs;

/// <summary>The body of a <see cref="EcsFilter{T1}.ForEach{TEach}"/> walk: a struct, so the call is made without a delegate and can be inlined.</summary>
public interface IEcsEach<T1> where T1 : struct
{
    void Invoke(in EcsEntity entity, ref T1 c1);
}

/// <summary>The body of a <see cref="EcsFilter{T1, T2}.ForEach{TEach}"/> walk.</summary>
public interface IEcsEach<T1, T2> where T1 : struct where T2 : struct
{
    void Invoke(in EcsEntity entity, ref T1 c1, ref T2 c2);
}

/// <summary>The body of a <see cref="EcsFilter{T1, T2, T3}.ForEach{TEach}"/> walk.</summary>
public interface IEcsEach<T1, T2, T3> where T1 : struct where T2 : struct where T3 : struct
{
    void Invoke(in EcsEntity entity, ref T1 c1, ref T2 c2, ref T3 c3);
}
