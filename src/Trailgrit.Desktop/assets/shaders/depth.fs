#version 330

// Nothing but the depth the rasteriser writes by itself.
void main()
{
}
