using System.Collections;

namespace Lumwick.Orvu.Stories;

/// <summary>Makes a step sequence from one stored argument.</summary>
public delegate IEnumerator ResetFunOne<in T>(T value);

/// <summary>Makes a step sequence from two stored arguments.</summary>
public delegate IEnumerator ResetFunTwo<in T1, in T2>(T1 value, T2 valuetwo);

/// <summary>Makes a step sequence from three stored arguments.</summary>
public delegate IEnumerator ResetFunThree<in T1, in T2, in T3>(T1 value, T2 valuetwo, T3 valuethree);

/// <summary>Makes a step sequence from four stored arguments.</summary>
public delegate IEnumerator ResetFunFour<in T1, in T2, in T3, in T4>(T1 value, T2 valuetwo, T3 valuethree, T4 valuefour);
