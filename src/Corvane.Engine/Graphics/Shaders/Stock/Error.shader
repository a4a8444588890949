// What a draw shows when its own shader does not compile: plain magenta, so the fault is plain to see.
shader "Hidden/Corvane/Error"
instancing
pass
glsl
#ifdef VERTEX
void main() { gl_Position = corvane_MatrixVP * corvane_WorldPosition(); }
#endif
#ifdef FRAGMENT
void main() { corvane_FragColor = vec4(1.0, 0.0, 1.0, 1.0); }
#endif
end
