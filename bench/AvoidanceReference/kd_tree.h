// The k-d tree over sphere shapes' centres: built in place over a permutation of the shapes that
// persists from build to build, queried nearest child first with a range the visitor may shrink.
#pragma once
#include <vector>
#include "numerics.h"

template <typename Shape>
class KdTree {
public:
    static constexpr int MaxLeafSize = 10;

    // (Re)builds over `shapes`; their order is taken afresh only on request or when the count
    // changed, otherwise the permutation of the previous build stays.
    void Build(const std::vector<Shape*>& shapes, bool reCreate) {
        if (reCreate || !built_ || shapes.size() != shapes_.size()) {
            shapes_ = shapes;
            nodes_.assign(2 * shapes_.size(), Node{});
        }
        built_ = true;
        if (!shapes_.empty()) BuildRecursive(0, static_cast<int>(shapes_.size()), 0);
    }

    // Visits every shape of every leaf whose box is nearer than the current range; the visitor is
    // called as visit(shape, rangeSq) and may lower rangeSq.
    // The shapes in the order of the last build: near shapes sit next to each other.
    const std::vector<Shape*>& Shapes() const { return shapes_; }

    template <typename Visit>
    void Query(Vec3 p, float& rangeSq, Visit&& visit) const {
        if (built_ && !nodes_.empty()) QueryRecursive(p, rangeSq, 0, visit);
    }

private:
    struct Node {
        int begin = 0, end = 0, left = 0, right = 0;
        Vec3 maxCoord, minCoord;
    };

    static float Coord(Vec3 v, int axis) { return axis == 0 ? v.x : axis == 1 ? v.y : v.z; }

    void BuildRecursive(int begin, int end, int node) {
        Node& n = nodes_[node];
        n.begin = begin;
        n.end = end;
        Vec3 lo = shapes_[begin]->position_, hi = lo;
        for (int i = begin + 1; i < end; i++) {
            Vec3 c = shapes_[i]->position_;
            lo = {c.x < lo.x ? c.x : lo.x, c.y < lo.y ? c.y : lo.y, c.z < lo.z ? c.z : lo.z};
            hi = {c.x > hi.x ? c.x : hi.x, c.y > hi.y ? c.y : hi.y, c.z > hi.z ? c.z : hi.z};
        }
        n.minCoord = lo;
        n.maxCoord = hi;
        if (end - begin <= MaxLeafSize) return;

        Vec3 extent = hi - lo;
        int axis = extent.x > extent.y && extent.x > extent.z ? 0 : extent.y > extent.z ? 1 : 2;
        float split = 0.5f * (Coord(hi, axis) + Coord(lo, axis));
        int left = begin, right = end;
        while (left < right) {
            while (left < right && Coord(shapes_[left]->position_, axis) < split) left++;
            while (right > left && Coord(shapes_[right - 1]->position_, axis) >= split) right--;
            if (left < right) {
                std::swap(shapes_[left], shapes_[right - 1]);
                left++;
                right--;
            }
        }
        int leftSize = left - begin;
        if (leftSize == 0) {
            leftSize = 1;
            left++;
        }
        n.left = node + 1;
        n.right = node + 2 * leftSize;
        BuildRecursive(begin, left, node + 1);
        BuildRecursive(left, end, node + 2 * leftSize);
    }

    static float BoxDistanceSq(const Node& n, Vec3 p) {
        Vec3 below = n.minCoord - p, above = p - n.maxCoord;
        below = {below.x > 0 ? below.x : 0, below.y > 0 ? below.y : 0, below.z > 0 ? below.z : 0};
        above = {above.x > 0 ? above.x : 0, above.y > 0 ? above.y : 0, above.z > 0 ? above.z : 0};
        return Dot(below, below) + Dot(above, above);
    }

    template <typename Visit>
    void QueryRecursive(Vec3 p, float& rangeSq, int node, Visit& visit) const {
        const Node& n = nodes_[node];
        if (n.end - n.begin <= MaxLeafSize) {
            for (int i = n.begin; i < n.end; i++) visit(shapes_[i], rangeSq);
            return;
        }
        float distLeft = BoxDistanceSq(nodes_[n.left], p);
        float distRight = BoxDistanceSq(nodes_[n.right], p);
        if (distLeft < distRight) {
            if (distLeft < rangeSq) {
                QueryRecursive(p, rangeSq, n.left, visit);
                if (distRight < rangeSq) QueryRecursive(p, rangeSq, n.right, visit);
            }
        } else if (distRight < rangeSq) {
            QueryRecursive(p, rangeSq, n.right, visit);
            if (distLeft < rangeSq) QueryRecursive(p, rangeSq, n.left, visit);
        }
    }

    std::vector<Shape*> shapes_;
    std::vector<Node> nodes_;
    bool built_ = false;
};
