namespace Errata.Engine.Story.Commands;

/// Which flowcharts a sent message reaches.
public enum MessageScope { ThisFlowchart, AllFlowcharts }
