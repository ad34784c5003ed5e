
R

demo.protodemo"6
Move
x (Rx
y (Ry
step (Rstepbproto3