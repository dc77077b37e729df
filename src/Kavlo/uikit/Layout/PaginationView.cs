/*
 * Clones a reference toggle once per page under Content and switches on the one for the current
 * page; until InitPagination has run the list is empty and updates do nothing.
 */
using System.Collections;
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Vesk.UIKit
{
    /// <summary>Page dots: one toggle per page in a group.</summary>
    public class PaginationView : Component
    {
        public Toggle PaginatorViewRef;
        public Node Content;
        public ToggleGroup Group;
        public List<Toggle> Pagination = new List<Toggle>();

        public void InitPagination(int count)
        {
            Pagination = new List<Toggle>(count);
            for (int i = 0; i < count; i++)
            {
                var dot = EngineObject.Instantiate(PaginatorViewRef, Content, false);
                dot.Node.SetActive(true);
                dot.Group = Group;
                Pagination.Add(dot);
            }
        }

        public void UpdatePaginator(int page)
        {
            // With 3 dots, pages 0 to 2 are accepted; -1 or 3 is ignored.
            if (page >= 0 && page < Pagination.Count && Pagination[page].Alive()) Pagination[page].IsOn = true;
        }
    }
}
