-- Sorting a long table again and again: each sort is one instruction of the loop but much work.
function Scene()
    local t = {}
    for i = 1, 50000 do t[i] = (i * 7919) % 50000 end
    while true do table.sort(t) end -- stops here
end
